using Lantern;
using Lantern.UI;
using Lantern.UI.EventSystems;

/// <summary>
/// The scene's one-button notice. It hides itself when created; <see cref="Show"/> shows a text. A
/// click on the panel's own background (not on the card or anything else inside it) or on its close
/// button hides it and runs the action given to the last <see cref="Show"/>.
/// </summary>
public sealed class NoticePanel : ScriptComponent, IPointerClickHandler
{
    /// <summary>The live panel, or null when none exists (it is cleared when the panel goes).</summary>
    public static NoticePanel? noticePanel;

    public Label? msg;

    /// <summary>The card's button; closes the panel like a click on the background. May be none.</summary>
    public Button? closeBtn;

    private Action? _action;

    /// <summary>Shows the panel with <paramref name="text"/>; <paramref name="action"/> (may be none) runs when it is closed.</summary>
    public void Show(string text, Action? action)
    {
        SceneObject.SetActive(true);
        if (IsAlive(msg))
            msg!.Text = text;
        _action = action;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && eventData.PointerPressRaycast.Object == SceneObject)
            Close();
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
