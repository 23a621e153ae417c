/*
 * Plays all photographing sessions inside one window while the fixture is being constructed, so
 * tests find finished results. The constructor creates the session objects, opens the host and
 * blocks in Run; a Photographer component steps through Sessions, which plays them one after
 * another and then quits the application. The sessions share the process, the folder and mostly
 * the development world, so each starts from what the one before left behind.
 */
using System.Collections;
using System.Reflection;
using Lantern;
using Lantern.Desktop;
using Lantern.Desktop.Tests;
using Microsoft.Xna.Framework.Graphics;

namespace EndToEnd.Tests;

/// <summary>
/// One real window for every windowed test of this assembly (the window library cannot open a second
/// window in a process): over one development world it runs each photographing session in turn, then
/// quits. The tests of the "Window" collection read the shots it took.
/// </summary>
public sealed class WindowSession : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so the display exists before a window
    /// is opened on it. It is disposed last.
    /// </summary>
    private readonly VirtualDisplay _display = new();
    private readonly DevelopmentWorld _world;

    public WindowSession()
    {
        Folder = Directory.CreateTempSubdirectory("window-shots-").FullName;
        _world = new DevelopmentWorld();
        try
        {
            Panels = new PanelShots(_world, Folder);
            Startup = new StartupShots(_world, Folder);
            Login = new LoginShots(_world, Folder);
            English = new EnglishStartupShots(_world, Folder);
            Meta = new MetaShots(Folder);
            Banner = new BannerShots(Folder);
            Overlay = new OverlayShots(_world, Folder);
            Teahouse = new TeahouseShots(Folder);
            NewPlayer = new NewPlayerShots(_world, Folder);
            FullHouse = new FullHouseShots(_world, Folder);
            Resize = new ResizeShots(_world, Folder);
            // Declared ahead of the using so that the lambda can capture it. The sessions ask for
            // it through a delegate, when it has been assigned.
            DesktopHost? host = null;
            using (host = new DesktopHost(new DesktopOptions { Title = "window tests", TargetFrameRate = 60 }, () =>
                   {
                       // Sessions load scenes of their own; without KeepAlive the object running
                       // them would go with the scene it was made in.
                       var photographer = new SceneObject("Photographer");
                       SceneObject.KeepAlive(photographer);
                       photographer.AddComponent<Photographer>().Body = Sessions(() => host!);
                   }))
            {
                // Returns once Sessions has called Application.Quit.
                host.Run();
            }
        }
        catch
        {
            // xUnit gets no fixture to dispose when the constructor throws, so the cleanup has to
            // happen here.
            Dispose();
            throw;
        }
    }

    /// <summary>Where the shots are written.</summary>
    public string Folder { get; }

    internal PanelShots Panels { get; } = null!;

    internal StartupShots Startup { get; } = null!;

    internal LoginShots Login { get; } = null!;

    internal EnglishStartupShots English { get; } = null!;

    internal BannerShots Banner { get; } = null!;

    internal OverlayShots Overlay { get; } = null!;

    internal TeahouseShots Teahouse { get; } = null!;

    internal ResizeShots Resize { get; } = null!;

    internal MetaShots Meta { get; } = null!;

    internal NewPlayerShots NewPlayer { get; } = null!;

    internal FullHouseShots FullHouse { get; } = null!;

    public void Dispose()
    {
        _world.Dispose();
        // The application's state is static and outlives the window, so it is reset for whatever
        // runs later in the process. The method is not public, hence the reflection.
        typeof(Application).GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);
        Directory.Delete(Folder, recursive: true);
        _display.Dispose();
    }

    private IEnumerator Sessions(Func<DesktopHost> host)
    {
        // Looks the device up at each call, so a shot uses the one the host has at that moment.
        GraphicsDevice device() => host().GraphicsDevice;
        try
        {
            yield return Panels.Photograph(device);
            yield return Startup.Photograph(device);
            yield return Login.Photograph(device);
            yield return English.Photograph(device);
            yield return Meta.Photograph(device);
            yield return Banner.Photograph(device);
            yield return Overlay.Photograph(device);
            yield return Teahouse.Photograph(device, () => (host().Window.Position.X, host().Window.Position.Y));
            yield return FullHouse.Photograph(device);
            yield return NewPlayer.Photograph(device, () => (host().Window.Position.X, host().Window.Position.Y));
            yield return Resize.Photograph(host, device);
        }
        finally
        {
            // In a finally, so that an exception ending this iterator also closes the window and
            // does not leave Run waiting.
            Application.Quit();
        }
    }
}

/// <summary>
/// Classes that name this collection share one WindowSession, so the sessions are played once for
/// all of them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowSession>
{
    public const string Name = "Window";
}
