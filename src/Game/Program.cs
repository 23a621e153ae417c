using Lantern;
using Lantern.Desktop;
using Lantern.Rendering;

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
        using var host = new DesktopHost(options, BuildDemoScene);
        host.Run();
        return host.ExitCode;
    }

    private static void BuildDemoScene()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
    }
}
