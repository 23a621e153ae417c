using System.Numerics;
using System.Text.Json.Nodes;
using Lantern;
using Lantern.Platform;
using Lantern.UI;
using TapSdk.AntiAddiction;
using TapSdk.Service;

namespace TapSdk.Windows;

/// <summary>
/// The real-name window: the player's name and 18-character identity number. A number whose length,
/// birth date or check character is wrong is refused in the window before anything is sent; the
/// service's refusals and an unreachable service are told in the window too. An accepted check closes
/// it and admits the player; "取消" closes it with the code 9002. English for an English game (<see cref="WindowTexts"/>).
/// </summary>
public sealed class RealNameWindow
{
    public const string TitleText = "实名认证";
    public const string ExplainText = "根据国家规定，游戏需要实名认证，未成年人的游戏时间将受到限制。";
    public const string SubmitText = "提交";
    public const string CancelText = "取消";
    public const string NameMissingText = "请输入真实姓名";
    public const string BadNumberText = "身份证号码有误，请检查后重新输入";
    public const string UnreachableText = "无法连接实名认证服务，请检查网络后重试";

    private static RealNameWindow? _shown;
    private readonly TapService _service;
    private readonly TDSUser _user;
    private readonly WindowTexts _say = WindowTexts.Current;
    private bool _busy;
    private bool _done;

    private RealNameWindow(TapService service, TDSUser user)
    {
        _service = service;
        _user = user;
        var say = _say;
        Root = DialogKit.NewOverlay("Real Name Window", LoginWindow.SortingOrder);
        var card = DialogKit.Card(Root, new Vector2(460, 560));
        DialogKit.Title(card, say.RealNameTitle);
        DialogKit.Text(DialogKit.FromTop(card, "Explain", 122, new Vector2(392, 80)), say.Explain, 24, DialogKit.Ink);
        PlayerName = DialogKit.TextBox(DialogKit.FromTop(card, "Name", 214, new Vector2(380, 72)), say.RealName, InputContentType.Standard, 30);
        IdNumber = DialogKit.TextBox(DialogKit.FromTop(card, "Id Number", 302, new Vector2(380, 72)), say.IdNumber, InputContentType.Alphanumeric, 18);
        Status = DialogKit.Text(DialogKit.FromTop(card, "Status", 374, new Vector2(400, 64)), "", 24, DialogKit.Warning);
        SubmitButton = DialogKit.Button(DialogKit.FromTop(card, "Submit", 474, new Vector2(180, 68)), DialogKit.Red, say.Submit);
        SubmitButton.RectTransform.AnchoredPosition += new Vector2(100, 0);
        CancelButton = DialogKit.Button(DialogKit.FromTop(card, "Cancel", 474, new Vector2(180, 68)), DialogKit.Slate, say.Cancel);
        CancelButton.RectTransform.AnchoredPosition += new Vector2(-100, 0);
        SubmitButton.Clicked.AddListener(() => _ = Engine.MainThread.Start(SubmitAsync));
        CancelButton.Clicked.AddListener(Cancel);
    }

    /// <summary>The window being shown, or null.</summary>
    public static RealNameWindow? Shown
    {
        get => _shown is { Root.IsDestroyed: false } ? _shown : null;
        private set => _shown = value;
    }

    public SceneObject Root { get; }

    public InputField PlayerName { get; }

    public InputField IdNumber { get; }

    /// <summary>What the window tells the player (a bad number, a refusal, the wait).</summary>
    public Label Status { get; }

    public Button SubmitButton { get; }

    public Button CancelButton { get; }

    /// <summary>True when the identity number has 18 characters, a real birth date and the right check character.</summary>
    public static bool IsWellFormed(string number)
    {
        if (number.Length != 18 || number.AsSpan(0, 17).ContainsAnyExcept("0123456789"))
            return false;
        if (!DateOnly.TryParseExact(number.AsSpan(6, 8), "yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _))
            return false;
        var weights = new[] { 7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2 };
        var sum = 0;
        for (var i = 0; i < 17; i++)
            sum += (number[i] - '0') * weights[i];
        return "10X98765432"[sum % 11] == char.ToUpperInvariant(number[17]);
    }

    internal static void Open(TapService service, TDSUser user)
    {
        Shown?.Close();
        Shown = new RealNameWindow(service, user);
    }

    /// <summary>Closes the window being shown without an answer (a new start of the app).</summary>
    internal static void CloseShown() => _shown?.Close();

    private async Task SubmitAsync()
    {
        if (_busy || _done)
            return;
        var name = PlayerName.Text.Trim();
        var number = IdNumber.Text.Trim();
        if (name.Length < 2)
        {
            Status.Text = _say.NameMissing;
            return;
        }
        if (!IsWellFormed(number))
        {
            Status.Text = _say.BadNumber;
            return;
        }
        _busy = true;
        Status.Text = _say.Verifying;
        var answer = await _service.SendAsync(_service.UserPath(_user.ObjectId, "identity"),
            new JsonObject { ["name"] = name, ["id_number"] = number }, _user.Session);
        _busy = false;
        if (_done)
            return;
        if (answer.Status == 200)
        {
            Close();
            AntiAddictionUIKit.Admit(_user.ObjectId, answer);
        }
        else
            Status.Text = answer.Reached ? _say.Refusal(answer) : _say.Unreachable;
    }

    private void Cancel()
    {
        if (_busy || _done)
            return;
        Close();
        AntiAddictionUIKit.Call(AntiAddictionUIKit.CloseOnProcessingCode, "实名认证已取消");
    }

    private void Close()
    {
        _done = true;
        if (_shown == this)
            _shown = null;
        if (EngineObject.IsAlive(Root))
        {
            Root.SetActive(false);
            EngineObject.Destroy(Root);
        }
    }
}
