using Lantern;
using Lantern.UI;

namespace GamePlay.Tool;

/// <summary>
/// The scene's two-button message box. It hides itself when created; <see cref="Display"/> shows a
/// <see cref="Msg"/>, replacing the one shown, and only that message's callbacks are wired. Either
/// button hides the box, forgets the message, then runs the button's callback when it has one.
/// </summary>
public sealed class MessageBox : ScriptComponent
{
    /// <summary>The live box, or null when none exists (it is cleared when the box goes).</summary>
    public static MessageBox? Instance;

    public Label? title;
    public Label? confirmText;
    public Label? cancelText;
    public Button? confirmBtn;
    public Button? cancelBtn;

    /// <summary>The message shown, or null.</summary>
    [NonSerialized]
    public Msg? current;

    /// <summary>Shows <paramref name="msg"/>; the box is hidden and shown again, so it plays its showing afresh.</summary>
    public void Display(Msg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        current = msg;
        confirmBtn?.Clicked.RemoveAllListeners();
        cancelBtn?.Clicked.RemoveAllListeners();
        if (IsAlive(title))
            title!.Text = msg.Title;
        if (IsAlive(confirmText))
            confirmText!.Text = msg.ConfirmText;
        if (IsAlive(cancelText))
            cancelText!.Text = msg.CancelText;
        confirmBtn?.Clicked.AddListener(Confirm);
        cancelBtn?.Clicked.AddListener(Cancel);
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
    }

    /// <summary>Hides the box and runs the message's confirm callback.</summary>
    public void Confirm() => Close(current?.ConfirmAction);

    /// <summary>Hides the box and runs the message's cancel callback.</summary>
    public void Cancel() => Close(current?.CancelAction);

    private void Awake()
    {
        Instance = this;
        SceneObject.SetActive(false);
    }

    private void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    // The message is forgotten before the callback runs: a callback that displays the next message keeps it.
    private void Close(Action? action)
    {
        SceneObject.SetActive(false);
        current = null;
        action?.Invoke();
    }
}
