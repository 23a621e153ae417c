namespace GamePlay.Tool;

/// <summary>One message of the <see cref="MessageBox"/>: its title, the two button texts and what each button does (either may be none).</summary>
public sealed class Msg
{
    public string Title;
    public string ConfirmText;
    public string CancelText;
    public Action? ConfirmAction;
    public Action? CancelAction;

    public Msg(string title, Action? confirmAction, Action? cancelAction, string confirmText, string cancelText)
    {
        Title = title;
        ConfirmAction = confirmAction;
        CancelAction = cancelAction;
        ConfirmText = confirmText;
        CancelText = cancelText;
    }
}
