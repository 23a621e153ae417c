using System.Globalization;

namespace Varnock.Core;

/// <summary>What <see cref="HotCodeRefusedDialog"/> says, in one language: Chinese, or English for a language code starting "en".</summary>
public sealed record HotCodeRefusedTexts(string Title, string Message, string Retry, string Quit)
{
    /// <summary>The texts for <paramref name="reason"/> in <paramref name="language"/> (a code such as "zh-cn" or "en-us").</summary>
    public static HotCodeRefusedTexts For(Exception reason, string language)
    {
        var english = language.StartsWith("en", StringComparison.OrdinalIgnoreCase);
        var message = (reason, english) switch
        {
            (HotAssemblyDowngradeException d, false) => string.Format(CultureInfo.InvariantCulture,
                "下载到的游戏版本（{0}）比本机上次运行的版本（{1}）更旧，为了安全没有启动。请稍后重试更新。", d.Version, d.LastRunVersion),
            (HotAssemblyDowngradeException d, true) => string.Format(CultureInfo.InvariantCulture,
                "The game version downloaded ({0}) is older than the one last played here ({1}), so it was not started, for your safety. Please try the update again later.", d.Version, d.LastRunVersion),
            (_, false) => "游戏数据没有通过安全校验，没有启动。请重试更新，或重新安装游戏。",
            (_, true) => "The game data did not pass its safety check, so it was not started. Please try the update again, or reinstall the game.",
        };
        return english
            ? new HotCodeRefusedTexts("Cannot start the game", message, "Retry", "Quit")
            : new HotCodeRefusedTexts("无法启动游戏", message, "重试", "退出");
    }
}
