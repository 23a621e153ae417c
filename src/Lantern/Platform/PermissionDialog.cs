using System.Numerics;
using Lantern.Assets;
using Lantern.UI;
using Lantern.UI.EventSystems;

namespace Lantern.Platform;

/// <summary>
/// The in-window question for one permission: a card over a dimmed backdrop that blocks the game
/// behind it, with "拒绝" and "允许". It is built in code on its own top-most canvas, survives scene
/// loads, and brings an event system along when the scene has none. Either button closes it and
/// hands the answer on once.
/// </summary>
public sealed class PermissionDialog
{
    public const string TitleText = "权限申请";
    public const string AllowText = "允许";
    public const string DenyText = "拒绝";

    /// <summary>Drawn above every canvas of the game.</summary>
    public const int SortingOrder = 30000;

    private static readonly Vector2 ReferenceResolution = new(540, 960);
    private static readonly Color Backdrop = new(0f, 0f, 0.05f, 0.6f);
    private static readonly Color Gold = new(0.95f, 0.7f, 0.24f);
    private static readonly Color Night = new(0.1f, 0.09f, 0.25f);
    private static readonly Color Ink = new(1f, 0.95f, 0.82f);
    private static readonly Color Red = new(0.91f, 0.27f, 0.17f);
    private static readonly Color Slate = new(0.23f, 0.21f, 0.44f);
    private const int Corner = 22;

    // What the player is told each known permission is for; others show their own name.
    private static readonly Dictionary<string, string> Descriptions = new(StringComparer.Ordinal)
    {
        ["android.permission.READ_PHONE_STATE"] = "读取设备状态",
        ["android.permission.READ_EXTERNAL_STORAGE"] = "读取存储空间",
        ["android.permission.WRITE_EXTERNAL_STORAGE"] = "写入存储空间",
    };

    private static Sprite? _rounded;
    private readonly Action<bool> _answered;
    private bool _done;

    private PermissionDialog(string permission, Action<bool> answered)
    {
        Permission = permission;
        _answered = answered;
        Root = new SceneObject("Permission Dialog");
        SceneObject.KeepAlive(Root);
        var canvas = Root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = Root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        _ = canvas.RectTransform;
        var backdrop = Root.AddComponent<Image>();
        backdrop.Color = Backdrop;
        if (EventSystem.Current is null)
            new SceneObject("EventSystem").AddComponent<EventSystem>().Transform.SetParent(Root.Transform, false);

        var centre = new Vector2(0.5f, 0.5f);
        var border = Rounded(Rect(Root.Transform, "Card Border", centre, centre, Vector2.Zero, new Vector2(436, 300)), Gold);
        var card = Rounded(Rect(border.Transform, "Card", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8, -8)), Night);
        Text(Rect(card.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(380, 56)), TitleText, 34, Gold);
        Message = Text(Rect(card.Transform, "Message", Vector2.Zero, Vector2.One, new Vector2(0, 14), new Vector2(-56, -172)), MessageText(permission), 26, Ink);
        Deny = NewButton(card.Transform, "Deny", new Vector2(-95, 56), Slate, DenyText, false);
        Allow = NewButton(card.Transform, "Allow", new Vector2(95, 56), Red, AllowText, true);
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

    /// <summary>The question shown for <paramref name="permission"/>.</summary>
    public static string MessageText(string permission) =>
        $"游戏申请使用「{(Descriptions.TryGetValue(permission, out var text) ? text : permission)}」权限，是否允许？";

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
        var image = Rounded(Rect(parent, name, bottom, bottom, position, new Vector2(170, 64)), color);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Clicked.AddListener(() => Answer(granted));
        Text(Rect(image.Transform, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), text, 30, Ink);
        return button;
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static Image Rounded(RectTransform rect, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = RoundedSprite();
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(Corner);
        return image;
    }

    private static Label Text(RectTransform rect, string text, int size, Color color)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    // A white rounded square with soft edges, tinted by each image; the engine has no content of its own to load one from.
    private static Sprite RoundedSprite()
    {
        if (_rounded is { IsDestroyed: false })
            return _rounded;
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cx = Math.Clamp(x + 0.5f, Corner, size - Corner);
                var cy = Math.Clamp(y + 0.5f, Corner, size - Corner);
                var inside = Corner - MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(Math.Clamp(inside + 0.5f, 0f, 1f) * 255);
            }
        }
        return _rounded = Sprite.FromTexture(new Texture("Rounded Panel", size, size, pixels));
    }
}
