using System.Numerics;
using Lantern.UI;

namespace Lantern.Platform;

/// <summary>
/// The in-window question for one permission: a card over a dimmed backdrop that blocks the game
/// behind it, with "拒绝" and "允许". Like a phone's own question it speaks the device's language
/// (<see cref="Application.SystemLanguage"/>): English for English, else Chinese. It is built in code on
/// its own top-most canvas, survives scene loads, and brings an event system along when the scene has
/// none. Either button closes it and hands the answer on once.
/// </summary>
public sealed class PermissionDialog
{
    public const string TitleText = "权限申请";
    public const string AllowText = "允许";
    public const string DenyText = "拒绝";

    /// <summary>Drawn above every canvas of the game.</summary>
    public const int SortingOrder = 30000;

    // What the player is told each known permission is for; others show their own name.
    private static readonly Dictionary<string, string> Descriptions = new(StringComparer.Ordinal)
    {
        ["android.permission.READ_PHONE_STATE"] = "读取设备状态",
        ["android.permission.READ_EXTERNAL_STORAGE"] = "读取存储空间",
        ["android.permission.WRITE_EXTERNAL_STORAGE"] = "写入存储空间",
    };

    private static readonly Dictionary<string, string> EnglishDescriptions = new(StringComparer.Ordinal)
    {
        ["android.permission.READ_PHONE_STATE"] = "read the device state",
        ["android.permission.READ_EXTERNAL_STORAGE"] = "read your storage",
        ["android.permission.WRITE_EXTERNAL_STORAGE"] = "write to your storage",
    };

    private readonly Action<bool> _answered;
    private bool _done;

    private PermissionDialog(string permission, Action<bool> answered)
    {
        Permission = permission;
        _answered = answered;
        Root = DialogKit.NewOverlay("Permission Dialog", SortingOrder);
        var card = DialogKit.Card(Root, new Vector2(436, 300));
        var english = English;
        DialogKit.Title(card, english ? "Permission Request" : TitleText);
        Message = DialogKit.Text(DialogKit.Rect(card.Transform, "Message", Vector2.Zero, Vector2.One, new Vector2(0, 14), new Vector2(-56, -172)),
            MessageText(permission), 26, DialogKit.Ink);
        Deny = NewButton(card.Transform, "Deny", new Vector2(-95, 56), DialogKit.Slate, english ? "Deny" : DenyText, false);
        Allow = NewButton(card.Transform, "Allow", new Vector2(95, 56), DialogKit.Red, english ? "Allow" : AllowText, true);
    }

    /// <summary>The permission asked.</summary>
    public string Permission { get; }

    /// <summary>The dialog's top object; destroyed once answered.</summary>
    public SceneObject Root { get; }

    public Label Message { get; }

    public Button Allow { get; }

    public Button Deny { get; }

    /// <summary>True until the player answered (or the dialog was destroyed otherwise).</summary>
    public bool IsOpen => !_done && EngineObject.IsAlive(Root);

    /// <summary>Opens the dialog for <paramref name="permission"/>; <paramref name="answered"/> gets true for "允许".</summary>
    public static PermissionDialog Show(string permission, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        return new PermissionDialog(permission, answered);
    }

    /// <summary>The question shown for <paramref name="permission"/>, in the device's language.</summary>
    public static string MessageText(string permission) => English
        ? $"The game asks to {(EnglishDescriptions.TryGetValue(permission, out var what) ? what : $"use \"{permission}\"")}. Allow it?"
        : $"游戏申请使用「{(Descriptions.TryGetValue(permission, out var text) ? text : permission)}」权限，是否允许？";

    private static bool English => Application.SystemLanguage.StartsWith("en", StringComparison.Ordinal);

    private void Answer(bool granted)
    {
        if (_done)
            return;
        _done = true;
        Root.SetActive(false);
        EngineObject.Destroy(Root);
        _answered(granted);
    }

    private Button NewButton(Transform parent, string name, Vector2 position, Color color, string text, bool granted)
    {
        var bottom = new Vector2(0.5f, 0);
        var button = DialogKit.Button(DialogKit.Rect(parent, name, bottom, bottom, position, new Vector2(170, 64)), color, text);
        button.Clicked.AddListener(() => Answer(granted));
        return button;
    }
}
