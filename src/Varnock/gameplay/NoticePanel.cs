using Lantern;
using Lantern.UI;

/// <summary>
/// The scene's one-button notice. It hides itself when created; <see cref="Show"/> shows a text and
/// hands its action to the background's <see cref="clickClose"/>, replacing the one before. A click on
/// the background (not on the card or anything inside it), or on the card's close button, hides the
/// panel and runs that action.
/// </summary>
public sealed class NoticePanel : ScriptComponent
{
    /// <summary>The live panel, or null when none exists (it is cleared when the panel goes).</summary>
    public static NoticePanel? noticePanel;

    public Label? msg;

    /// <summary>The click-to-close of the panel's background.</summary>
    public ClickClose? clickClose;

    /// <summary>The card's button; closes the panel like a click on the background. May be none.</summary>
    public Button? closeBtn;

    private Action? _action;

    /// <summary>Shows the panel with <paramref name="text"/>; <paramref name="action"/> (may be none) runs when it is closed.</summary>
    public void Show(string text, Action? action)
    {
        SceneObject.SetActive(true);
        if (IsAlive(msg))
            msg!.Text = text;
        if (IsAlive(clickClose))
        {
            clickClose!.action -= _action;
            clickClose.action += action;
        }
        _action = action;
    }

    private void Awake()
    {
        noticePanel = this;
        closeBtn?.Clicked.AddListener(Close);
        SceneObject.SetActive(false);
    }

    private void OnDestroy()
    {
        if (noticePanel == this)
            noticePanel = null;
    }

    private void Close()
    {
        SceneObject.SetActive(false);
        _action?.Invoke();
    }
}
