using GamePlay.Tool;

namespace EndToEnd.Tests;

/// <summary>The meta layer's notice (<see cref="NoticePanel"/>) read and closed by a tap, for the headless game sessions.</summary>
internal static class NoticeTaps
{
    /// <summary>The notice's message while it shows; else "(no notice shown)".</summary>
    public static string NoticeText() => NoticePanel.noticePanel is { SceneObject.ActiveSelf: true } notice ? notice.msg!.Text : "(no notice shown)";

    public static void CloseNotice() => EngineTaps.Click(NoticePanel.noticePanel!.closeBtn!.RectTransform);
}
