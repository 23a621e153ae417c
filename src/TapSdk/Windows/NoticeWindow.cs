using System.Numerics;
using Lantern;
using Lantern.Platform;
using Lantern.UI;

namespace TapSdk.Windows;

/// <summary>The SDK's own small message card: a heading, a text and "确定" ("OK" in an English game), which closes it.</summary>
public sealed class NoticeWindow
{
    public const string ConfirmText = "确定";

    private static NoticeWindow? _shown;

    private NoticeWindow(string title, string text, Action? closed)
    {
        Root = DialogKit.NewOverlay("SDK Notice", LoginWindow.SortingOrder + 10);
        var card = DialogKit.Card(Root, new Vector2(436, 340));
        Title = DialogKit.Title(card, title);
        Message = DialogKit.Text(DialogKit.Rect(card.Transform, "Message", Vector2.Zero, Vector2.One, new Vector2(0, 10), new Vector2(-56, -188)), text, 26, DialogKit.Ink);
        var bottom = new Vector2(0.5f, 0);
        Confirm = DialogKit.Button(DialogKit.Rect(card.Transform, "Confirm", bottom, bottom, new Vector2(0, 56), new Vector2(220, 64)), DialogKit.Red, WindowTexts.Current.Confirm);
        Confirm.Clicked.AddListener(() =>
        {
            if (Shown == this)
                Shown = null;
            Root.SetActive(false);
            EngineObject.Destroy(Root);
            closed?.Invoke();
        });
    }

    /// <summary>The card shown last and still open, or null.</summary>
    public static NoticeWindow? Shown
    {
        get => _shown is { Root.IsDestroyed: false } ? _shown : null;
        private set => _shown = value;
    }

    public SceneObject Root { get; }

    public Label Title { get; }

    public Label Message { get; }

    public Button Confirm { get; }

    /// <summary>Shows <paramref name="text"/> under <paramref name="title"/>; <paramref name="closed"/> runs when "确定" closes it.</summary>
    public static NoticeWindow Show(string title, string text, Action? closed = null) => Shown = new NoticeWindow(title, text, closed);
}
