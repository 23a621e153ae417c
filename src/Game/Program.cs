using Lantern.Desktop;

namespace Game;

/// <summary>Entry point of the desktop client.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args, new DesktopOptions { Title = "Lantern" });
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        using var host = new DesktopHost(options, DemoScene.Build);
        host.Run();
        return host.ExitCode;
    }
}
