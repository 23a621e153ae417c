using Game.Commands;
using Game.Developer;
using Game.Development;
using Game.Startup;
using Lantern.Desktop;
using Lantern.IO;

namespace Game;

/// <summary>
/// Entry point of the desktop client. In order:
/// <list type="number">
/// <item>read the settings beside the executable (run from the source tree: the file there, <see cref="SourceFiles"/>)
/// and the command line (<see cref="GameOptions"/>); <c>--data</c> and <c>--store</c> take the place of the
/// persistent folder and the release store;</item>
/// <item>run from the source tree, pack the content and serve it unless a release store is given
/// (<see cref="DevelopmentStart"/>; <c>--keep-content</c>: serve the content packed before);</item>
/// <item>hand the settings to the engine and open the window on the start-up scene, with the developer
/// overlay (F12) when the settings allow it.</item>
/// </list>
/// Exit codes: 0 after a normal run, 1 when the content could not be packed or served (or a screenshot not
/// saved), 2 for bad settings or command line. <c>update ...</c> instead runs the headless content update
/// (<see cref="UpdateCommand"/>).
/// </summary>
public static class Program
{
    /// <summary>The window icon beside the executable (drawn by content/make_icon.py).</summary>
    public const string IconFile = "lantern_icon.png";

    private const string Help =
        "usage: Game [options]        run the game in a window\n"
        + "       Game update --help    the headless content update (see its usage)\n\n"
        + "options:\n" + DesktopOptions.Usage + "\n" + GameOptions.Usage + "\n\n"
        + "settings: {0} (window title and size, version, store addresses, load mode, language, developerOverlay, ...)";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "update")
            return UpdateCommand.Run(args[1..], Console.Out, Console.Error);

        var appFolder = AppContext.BaseDirectory;
        GameSettings settings;
        try
        {
            settings = GameSettings.Load(SourceFiles.Find(appFolder, GameSettings.FileName));
        }
        catch (InvalidDataException e)
        {
            return SettingsFailed(e.Message, args, appFolder);
        }
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args, new DesktopOptions
            {
                Title = settings.WindowTitle,
                Width = settings.WindowWidth,
                Height = settings.WindowHeight,
                IconPath = Path.Combine(appFolder, IconFile),
            });
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.Window.ShowHelp)
        {
            Console.WriteLine(string.Format(Help, SourceFiles.Find(appFolder, GameSettings.FileName)));
            return 0;
        }
        if (options.DataFolder is { } data)
            DataFolders.PersistentPath = data;
        if (options.StoreUrl is { } storeUrl)
            settings.UseReleaseStore(storeUrl);

        DevelopmentStart? development = null;
        if (SourceTree.FindPackConfig(appFolder) is { } packConfig)
        {
            try
            {
                development = DevelopmentStart.Run(packConfig, settings, new DevelopmentOptions
                {
                    KeepContent = options.KeepContent,
                    ReleaseStoreGiven = options.StoreUrl is not null,
                });
            }
            catch (DevelopmentStartException e)
            {
                Console.Error.WriteLine($"game: {e.Message}");
                return 1;
            }
        }
        using (development)
        {
            try
            {
                SettingsApplier.Apply(settings, appFolder);
            }
            catch (InvalidDataException e)
            {
                return SettingsFailed(e.Message, args, appFolder);
            }
            StartupScene.Register(appFolder);
            using var host = new DesktopHost(options.Window, () =>
            {
                StartupScene.Load();
                if (settings.DeveloperOverlay)
                    DeveloperOverlay.Install();
            });
            host.Run();
            return host.ExitCode;
        }
    }

    /// <summary>
    /// Bad settings: the errors go to the console and, unless the command line is wrong too or asks for
    /// help, to the window (<see cref="SettingsErrorScreen"/>) until the player quits. Exit code 2.
    /// </summary>
    private static int SettingsFailed(string message, string[] args, string appFolder)
    {
        Console.Error.WriteLine(message);
        DesktopOptions options;
        try
        {
            options = GameOptions.Parse(args, new DesktopOptions()).Window;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(string.Format(Help, SourceFiles.Find(appFolder, GameSettings.FileName)));
            return 2;
        }
        try
        {
            using var host = new DesktopHost(options, () => SettingsErrorScreen.Show(message, appFolder));
            host.Run();
        }
        catch (Exception e)
        {
            // Whatever keeps the window from opening (no display, no graphics), the errors are on the console.
            Console.Error.WriteLine($"game: the window cannot open to show this: {e.Message}");
        }
        return 2;
    }
}
