using Game.Commands;
using Game.Development;
using Game.Startup;
using Lantern.Desktop;

namespace Game;

/// <summary>
/// Entry point of the desktop client. In order: read the settings beside the executable; when run
/// from the source tree, pack and serve the content (<see cref="DevelopmentStart"/>); hand the
/// settings to the engine; open the window on the start-up scene (<c>--keep-content</c>: serve the content packed before). Exit codes: 0 after a normal run,
/// 1 when the content could not be packed or served (or a screenshot not saved), 2 for bad settings
/// or command line. <c>update ...</c> instead runs the headless content update (<see cref="UpdateCommand"/>).
/// </summary>
public static class Program
{
    /// <summary>Run from the source tree: serve the content packed before (and what was published to its store since) without packing again.</summary>
    public const string KeepContentOption = "--keep-content";

    private const string Help =
        "usage: Game [options]        run the game in a window\n"
        + "       Game update --help    the headless content update (see its usage)\n\n"
        + "options:\n" + DesktopOptions.Usage + "\n"
        + "  " + KeepContentOption + "     from the source tree: serve the content packed before instead of packing again\n\n"
        + "settings: " + GameSettings.FileName + " beside the executable, or " + SourceTree.SettingsFile + " when run from the source tree\n"
        + "  (window title and size, version, store addresses, load mode, language, ...)";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "update")
            return UpdateCommand.Run(args[1..], Console.Out, Console.Error);

        var appFolder = AppContext.BaseDirectory;
        var keepContent = args.Contains(KeepContentOption);
        args = [.. args.Where(a => a != KeepContentOption)];
        GameSettings settings;
        try
        {
            settings = GameSettings.Load(SourceTree.SettingsFor(appFolder));
        }
        catch (InvalidDataException e)
        {
            return SettingsFailed(e.Message, args, appFolder);
        }
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args, new DesktopOptions
            {
                Title = settings.WindowTitle,
                Width = settings.WindowWidth,
                Height = settings.WindowHeight,
            });
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(Help);
            return 0;
        }

        DevelopmentStart? development = null;
        if (SourceTree.FindPackConfig(appFolder) is { } packConfig)
        {
            try
            {
                development = DevelopmentStart.Run(packConfig, settings, new DevelopmentOptions { KeepContent = keepContent });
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
            using var host = new DesktopHost(options, StartupScene.Load);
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
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(Help);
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
