using Lantern;
using Lantern.IO;
using Varnock.Core;

namespace Varnock.Tests.Startup;

/// <summary>
/// The start-up's texts: the content's table, copied beside the tests as the app ships it beside the
/// start-up scene, read in Chinese (the device's language pinned, so the machine's locale does not matter).
/// </summary>
internal static class StartupTexts
{
    public static string TablePath => Path.Combine(AppContext.BaseDirectory, "Startup", "Localization.csv");

    /// <summary>Reads the start-up's texts from the shipped copy; the chosen language is kept in <paramref name="settingsFolder"/> when given.</summary>
    public static void Use(string? settingsFolder = null)
    {
        if (settingsFolder is not null)
            Settings.Store = new SettingsStore(Path.Combine(settingsFolder, Settings.FileName));
        Localization.Reset();
        Localization.StartupTablePath = TablePath;
        Application.SystemLanguage = "zh-cn";
    }

    public static void Forget()
    {
        Localization.Reset();
        Localization.StartupTablePath = null;
        Application.SystemLanguage = "";
    }
}
