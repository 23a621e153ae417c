/*
 * Drives the permission dialog the way a player would and checks the answers, the stored grants
 * and the dialog's lifetime. A request returns a task and opens a dialog; a test steps the host so
 * the dialog can be laid out, clicks a button through the pointer, and reads the task with Answer.
 * Grants live in a text file inside a temporary folder made for each test, so they can be read or
 * changed behind the service's back. The device language is shared static state, set in the
 * constructor and cleared in Dispose.
 */
using Lantern.Platform;
using Lantern.Tests.UI;
using Lantern.UI;

namespace Lantern.Tests.Platform;

public class DialogPermissionServiceTests : UiTest
{
    private const string Phone = "android.permission.READ_PHONE_STATE";
    private const string Storage = "android.permission.WRITE_EXTERNAL_STORAGE";

    /// <summary>
    /// xUnit builds a new instance for each test case, so no grant carries over from one case to
    /// the next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("permissions-").FullName;
    private readonly GrantedPermissionsFile _file;
    private readonly DialogPermissionService _service;

    public DialogPermissionServiceTests()
    {
        // The dialog speaks the device's language: Chinese unless a test asks for another.
        Application.SystemLanguage = "zh-cn";
        _file = new GrantedPermissionsFile(Path.Combine(_folder, "permissions.txt"));
        _service = new DialogPermissionService(_file);
        Host.Step();
    }

    public override void Dispose()
    {
        // The language is static and would otherwise reach tests that run later in the same
        // process.
        Application.SystemLanguage = "";
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The answer of a completed request; null while it waits.</summary>
    private static bool? Answer(Task<bool> request) => request.IsCompletedSuccessfully ? request.Result : null;

    private void Click(Button button)
    {
        // Corners 0 and 2 are diagonal opposites, so their average is the middle: (100, 200) and
        // (300, 260) give (200, 230). The button must have been laid out first, or the click lands
        // elsewhere.
        var corners = button.RectTransform.GetWorldCorners();
        Pointer.Click((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>
    /// Two rules meet here. Any "en" variant tried gets English while French falls back to Chinese,
    /// and a permission without a friendly wording, such as CAMERA, is shown by its raw name.
    /// </summary>
    [Theory]
    [InlineData("zh-cn", Storage, "权限申请", "游戏申请使用「写入存储空间」权限，是否允许？", "允许", "拒绝")]
    [InlineData("en-us", Storage, "Permission Request", "The game asks to write to your storage. Allow it?", "Allow", "Deny")]
    [InlineData("en-gb", "android.permission.CAMERA", "Permission Request", "The game asks to use \"android.permission.CAMERA\". Allow it?", "Allow", "Deny")]
    [InlineData("fr-fr", "android.permission.CAMERA", "权限申请", "游戏申请使用「android.permission.CAMERA」权限，是否允许？", "允许", "拒绝")]
    public void The_dialog_speaks_the_devices_language(string language, string permission, string title, string question, string allow, string deny)
    {
        // The service was already built under "zh-cn", so the test passes only if the language is
        // read when the dialog is made.
        Application.SystemLanguage = language;
        _ = _service.Request(permission);
        Host.Step();
        var dialog = _service.OpenDialog!;

        Assert.Equal(question, dialog.Message.Text);
        // The labels come in hierarchy order, which fixes the refusing button before the allowing
        // one.
        Assert.Equal([title, question, deny, allow], dialog.Root.GetComponentsInChildren<Label>().Select(l => l.Text));
    }

    [Fact]
    public void Allowing_grants_the_permission_in_the_file_and_closes_the_dialog()
    {
        Assert.False(_service.IsGranted(Phone));
        var answer = _service.Request(Phone);
        Host.Step();
        var dialog = _service.OpenDialog!;
        Assert.Equal(Phone, dialog.Permission);
        Assert.Equal("游戏申请使用「读取设备状态」权限，是否允许？", dialog.Message.Text);
        var texts = dialog.Root.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("允许", texts);
        Assert.Contains("拒绝", texts);
        Assert.Contains("权限申请", texts);

        Click(dialog.Allow);

        // No host step lies between the click and this check: the task must complete while the
        // click is being handled.
        Assert.True(Answer(answer));
        Assert.True(_service.IsGranted(Phone));
        Assert.Equal([Phone], File.ReadAllLines(_file.FilePath));
        // A second service over the same path shares no memory with the first, so the grant can
        // only come from the file.
        Assert.True(new DialogPermissionService(new GrantedPermissionsFile(_file.FilePath)).IsGranted(Phone), "a later start still has it");
        Assert.Null(_service.OpenDialog);
        // The service lets go of the dialog at once, but its scene objects are checked after one
        // more step, which gives their destruction time to take effect.
        Host.Step();
        Assert.False(EngineObject.IsAlive(dialog.Root));
        // The task is already complete when returned, and no dialog opens for it.
        Assert.True(Answer(_service.Request(Phone)), "a granted permission is not asked again");
        Assert.Null(_service.OpenDialog);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Requests_made_together_are_asked_one_after_another_in_order_and_a_refusal_is_not_kept()
    {
        var phone = _service.Request(Phone);
        var storage = _service.Request(Storage);
        var again = _service.Request(Phone);
        Host.Step();
        // A repeated request for a permission still waiting gets the same task, so one click
        // answers both callers and the question is not queued twice.
        Assert.Same(phone, again);
        Assert.Equal(Phone, _service.OpenDialog!.Permission);
        // One canvas proves that the storage request waits its turn instead of opening a dialog on
        // top.
        Assert.Single(SceneObject.FindObjectsOfType<Canvas>(), c => c.Name == "Permission Dialog");

        Click(_service.OpenDialog!.Deny);
        Assert.False(Answer(phone));
        // The next dialog opens as part of answering the first, before any step.
        Assert.Equal(Storage, _service.OpenDialog!.Permission);
        Click(_service.OpenDialog!.Allow);

        Assert.True(Answer(storage));
        Assert.False(_service.IsGranted(Phone));
        Assert.True(_service.IsGranted(Storage));
        // Unlike a grant, a refusal leaves nothing behind, so the new request waits for an answer
        // again.
        Assert.False(_service.Request(Phone).IsCompleted, "a refused permission is asked again");
    }

    [Fact]
    public void The_dialog_blocks_the_game_behind_it_and_brings_an_event_system_when_the_scene_has_none()
    {
        // The game canvas has a high sorting order and a button of 540 by 960 under the clicked
        // point, so the dialog has to rank above 100 to stop the click.
        var canvas = NewCanvas("Game", sortingOrder: 100);
        var behind = ButtonBox(canvas, "behind", 0, 0, 540, 960);
        var clicks = 0;
        behind.Clicked.AddListener(() => clicks++);

        _ = _service.Request(Phone);
        Host.Step();
        Pointer.Click(20, 20);
        Assert.Equal(0, clicks);
        Click(_service.OpenDialog!.Deny);
        Host.Step();
        // The event system that made the dialog clickable is gone along with it, and the scene is
        // again without one.
        Assert.Null(Lantern.UI.EventSystems.EventSystem.Current);

        // The same click now reaches the button, which shows that the dialog had been holding it
        // back earlier.
        NewEventSystem();
        Pointer.Click(20, 20);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Removing_the_file_takes_the_grants_away_and_a_lost_dialog_counts_as_a_refusal()
    {
        // The file is written after the service was built, so its content must be read at the time
        // of asking. Empty lines and spaces around a name must not matter.
        File.WriteAllLines(_file.FilePath, [Phone, "", "  " + Storage + "  "]);
        Assert.True(_service.IsGranted(Phone));
        Assert.True(_service.IsGranted(Storage));
        File.Delete(_file.FilePath);
        Assert.False(_service.IsGranted(Phone));

        var lost = _service.Request(Phone);
        // The reset destroys the dialog without an answer. The next request has to notice this,
        // finish the lost task with false and open its own dialog, or the queue would stay stuck.
        Engine.Reset();
        var next = _service.Request(Storage);
        Assert.False(Answer(lost));
        Assert.Equal(Storage, _service.OpenDialog!.Permission);
        Assert.False(next.IsCompleted);
        // The task is discarded, so an exception kept inside it would go unnoticed: the blank name
        // has to be rejected by the call itself.
        var refused = Record.Exception(() => { _ = _service.Request(" "); });
        Assert.IsType<ArgumentException>(refused);
    }

    [Fact]
    public void The_dialog_fits_a_phone_screen_and_its_buttons_sit_side_by_side_inside_the_card()
    {
        // An unknown permission is quoted in full, which makes for a long question and a harder
        // fit.
        _ = _service.Request("com.example.permission.UNKNOWN");
        Host.Step();
        var dialog = _service.OpenDialog!;
        Assert.Equal("游戏申请使用「com.example.permission.UNKNOWN」权限，是否允许？", dialog.Message.Text);
        var card = dialog.Root.Transform.Find("Card Border")!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners();
        var deny = dialog.Deny.RectTransform.GetWorldCorners();
        var allow = dialog.Allow.RectTransform.GetWorldCorners();
        // Corner 0 holds the smallest x and y and corner 2 the largest, so these four comparisons
        // keep the card strictly inside the screen.
        Assert.True(card[0].X > 0 && card[2].X < Screen.Width && card[0].Y > 0 && card[2].Y < Screen.Height);
        Assert.True(deny[2].X < allow[0].X, "deny stands left of allow");
        Assert.All(new[] { deny, allow }, b => Assert.True(b[0].X > card[0].X && b[2].X < card[2].X && b[0].Y > card[0].Y));
        // The preferred height is what the wrapped text needs; above the area's height the
        // question would spill out.
        Assert.True(dialog.Message.PreferredHeight <= dialog.Message.RectTransform.Rect.Height, "the question fits its area");
    }
}
