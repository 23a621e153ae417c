using Varnock.Core;

namespace GamePlay.InitGameAndSDK;

/// <summary>Tells the player something on the scene's notice panel; without a panel the text goes to the log and the close action runs at once, so nobody is left stuck.</summary>
internal static class PlayerNotice
{
    public static void Show(string text, Action? closed = null)
    {
        if (NoticePanel.noticePanel is { IsDestroyed: false } panel)
        {
            panel.Show(text, closed);
            return;
        }
        Log.PrintError($"No notice panel to show \"{text}\".");
        closed?.Invoke();
    }
}
