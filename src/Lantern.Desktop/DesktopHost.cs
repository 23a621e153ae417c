using System.Reflection;
using Lantern.Audio;
using Lantern.Desktop.Audio;
using Lantern.Desktop.Input;
using Lantern.Desktop.Rendering;
using Lantern.Desktop.Text;
using Lantern.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Lantern.Desktop;

/// <summary>
/// Runs the engine's frame loop in a MonoGame window in real time. Each MonoGame tick:
/// <list type="number">
/// <item>window input (mouse, wheel, keys, typed text) is handed to the engine's input state;</item>
/// <item>one engine frame runs (its render phase draws into the back buffer);</item>
/// <item>MonoGame presents the back buffer; a pending screenshot is taken just before.</item>
/// </list>
/// Closing the window quits: quit notifications first, then exit. <see cref="Application.Quit"/> closes
/// the window the same way; the app's target frame rate, orientation and focus follow the window.
/// The window opens fitted to the display's work area (or where it was at the last quit, see
/// <see cref="WindowPlacement"/>), titled and with the icon of its options; F11 and Alt+Enter switch full
/// screen; while the window is in the background the loop slows to about ten frames per second. However
/// the window is shaped, the engine's cameras and canvases show it by <see cref="ReferenceScreen"/>.
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Action? _onStart;
    private DesktopRenderer? _renderer;
    private DesktopInput? _input;
    private FontLibrary? _fonts;
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private int _frames;
    private bool _fullScreenKeyDown;
    // Where the window was, and its client size, before it went full screen.
    private Rectangle _windowed;

    /// <param name="options">Window and run options.</param>
    /// <param name="onStart">Builds the first scene once the graphics device exists.</param>
    public DesktopHost(DesktopOptions options, Action? onStart = null)
    {
        _options = options;
        _onStart = onStart;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = options.VSync,
            PreferMultiSampling = false,
        };
        ApplyFrameRate(options.TargetFrameRate);
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = options.Resizable;
        // A background window needs few frames; screenshots and tests want every frame.
        InactiveSleepTime = options.ScreenshotPath is null ? TimeSpan.FromMilliseconds(100) : TimeSpan.Zero;
    }

    /// <summary>The exit code the run ends with (non-zero when a screenshot could not be saved).</summary>
    public int ExitCode { get; private set; }

    /// <summary>The renderer drawing the engine's cameras and canvases.</summary>
    public DesktopRenderer Renderer => _renderer ?? throw new InvalidOperationException("The window is not initialised yet.");

    protected override void Initialize()
    {
        base.Initialize();
        Engine.MainThread.BindToCurrentThread();
        Place();
        if (_options.IconPath is { } icon)
            WindowIcon.Set(Window.Handle, icon);
        Screen.SetSize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        Window.ClientSizeChanged += (_, _) => OnResized();
        Activated += (_, _) => Application.SetFocus(true);
        Deactivated += (_, _) => Application.SetFocus(false);
        Application.TargetFrameRate = _options.TargetFrameRate;
        Application.QuitRequested += Exit;
        Application.TargetFrameRateChanged += ApplyFrameRate;
        Application.OrientationChanged += ApplyOrientation;
        _clock.Start();
        _fonts = new FontLibrary();
        TextLayout.Measurer = new FontTextMeasurer(_fonts);
        _input = new DesktopInput(Window);
        _renderer = new DesktopRenderer(GraphicsDevice, _fonts);
        // Without a screen the drawable is not the window's size: a screenshot's frames are drawn into a picture of that size instead.
        if (_options.ScreenshotPath is not null && !DisplayWorkArea.HasScreen())
        {
            var pp = GraphicsDevice.PresentationParameters;
            _renderer.Target = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        Engine.AddSystem(_renderer);
        Sound.Output = new MonoGameAudioOutput();
        _onStart?.Invoke();
    }

    /// <summary>Gives the window a client area of <paramref name="width"/> × <paramref name="height"/> pixels (leaving full screen), as a player's drag would.</summary>
    public void ResizeWindow(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Window size must be positive, got {width}x{height}.");
        _graphics.IsFullScreen = false;
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
        _windowed = new Rectangle(Window.Position.X, Window.Position.Y, width, height);
        Screen.SetSize(width, height);
    }

    protected override void Update(GameTime gameTime)
    {
        var delta = (float)gameTime.ElapsedGameTime.TotalSeconds;
        _input?.Poll(IsActive);
        ToggleFullScreenOnKey();
        Engine.Step(_frames == 0 ? 0 : delta);
        _frames++;
        if (_options.ScreenshotPath is { } path && _frames >= _options.ScreenshotFrames && _clock.Elapsed >= _options.ScreenshotDelay)
        {
            ExitCode = SaveScreenshot(path) ? 0 : 1;
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        // The engine's render phase already drew this frame during Update.
        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window: let scripts hear about it before the loop ends (the settings, with the
        // window's placement, are saved with the quit).
        if (_options.RememberPlacement)
            CurrentPlacement().Save();
        Application.Quit();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        Application.QuitRequested -= Exit;
        Application.TargetFrameRateChanged -= ApplyFrameRate;
        Application.OrientationChanged -= ApplyOrientation;
        if (_renderer is not null)
        {
            Engine.RemoveSystem(_renderer);
            _renderer.Dispose();
        }
        Sound.Output = null;
        _input?.Dispose();
        TextLayout.Measurer = MonospaceTextMeasurer.Instance;
        _fonts?.Dispose();
        base.UnloadContent();
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing)
            ForgetContextsOfClosedDisplay();
    }

    /// <summary>
    /// MonoGame queues a disposed device's GL context to be deleted by the next device, but closing the
    /// window also closes the display connection it belongs to, and deleting it then crashes inside the
    /// GL driver. So a later window in the same process (the windowed tests) would crash when it starts.
    /// The closed connection took the context with it, so the queued entries are dropped.
    /// </summary>
    private static void ForgetContextsOfClosedDisplay()
    {
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.NonPublic;
        var device = typeof(GraphicsDevice);
        if (device.GetField("_disposeContexts", Statics)?.GetValue(null) is not System.Collections.IList pending)
            return;
        lock (device.GetField("_disposeContextsLock", Statics)?.GetValue(null) ?? pending)
            pending.Clear();
    }

    private void ApplyFrameRate(int framesPerSecond)
    {
        IsFixedTimeStep = framesPerSecond > 0;
        if (IsFixedTimeStep)
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / framesPerSecond);
    }

    private void ApplyOrientation(ScreenOrientation orientation)
    {
        if (orientation == ScreenOrientation.AutoRotation)
            return;
        var (w, h) = (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
        var wantPortrait = orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        if (wantPortrait == h >= w)
            return;
        _graphics.PreferredBackBufferWidth = h;
        _graphics.PreferredBackBufferHeight = w;
        _graphics.ApplyChanges();
        Screen.SetSize(h, w);
    }

    private void Place()
    {
        if (!DisplayWorkArea.HasScreen())
        {
            // Nothing to fit or remember: the window keeps the size asked for.
            _windowed = new Rectangle(0, 0, _options.Width, _options.Height);
            return;
        }
        var saved = _options.RememberPlacement ? WindowPlacement.Load() : null;
        var placement = WindowPlacement.Choose(_options.Width, _options.Height, DisplayWorkArea.Get(GraphicsDevice.Adapter), saved);
        if (_options.FullScreen)
            placement = placement with { FullScreen = true };
        _graphics.HardwareModeSwitch = false;
        _graphics.PreferredBackBufferWidth = placement.Width;
        _graphics.PreferredBackBufferHeight = placement.Height;
        _graphics.IsFullScreen = false;
        _graphics.ApplyChanges();
        Window.Position = new Point(placement.X, placement.Y);
        _windowed = new Rectangle(placement.X, placement.Y, placement.Width, placement.Height);
        if (placement.FullScreen)
            EnterFullScreen();
    }

    private WindowPlacement CurrentPlacement()
    {
        if (_graphics.IsFullScreen)
            return new WindowPlacement(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height, true);
        var position = Window.Position;
        return new WindowPlacement(position.X, position.Y, Window.ClientBounds.Width, Window.ClientBounds.Height, false);
    }

    // F11, or Alt+Enter, each press once.
    private void ToggleFullScreenOnKey()
    {
        if (!IsActive)
            return;
        var keys = Keyboard.GetState();
        var down = keys.IsKeyDown(Keys.F11)
            || ((keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt)) && keys.IsKeyDown(Keys.Enter));
        if (down && !_fullScreenKeyDown)
            SetFullScreen(!_graphics.IsFullScreen);
        _fullScreenKeyDown = down;
    }

    /// <summary>Switches borderless full screen on the window's display on or off, as F11 does; off puts the window back where and as large as it was.</summary>
    public void SetFullScreen(bool on)
    {
        if (on == _graphics.IsFullScreen)
            return;
        if (on)
        {
            _windowed = new Rectangle(Window.Position.X, Window.Position.Y, Window.ClientBounds.Width, Window.ClientBounds.Height);
            EnterFullScreen();
            return;
        }
        _graphics.IsFullScreen = false;
        _graphics.PreferredBackBufferWidth = _windowed.Width;
        _graphics.PreferredBackBufferHeight = _windowed.Height;
        _graphics.ApplyChanges();
        Window.Position = _windowed.Location;
        Screen.SetSize(_windowed.Width, _windowed.Height);
    }

    // Full screen is the window manager's to carry out; where none runs (a kiosk, a virtual display) the request
    // would leave the window as it was, so the window is first moved and sized over its display itself.
    private void EnterFullScreen()
    {
        var display = DisplayWorkArea.WholeDisplay(Window.Handle, GraphicsDevice.Adapter);
        _graphics.PreferredBackBufferWidth = display.Width;
        _graphics.PreferredBackBufferHeight = display.Height;
        _graphics.ApplyChanges();
        Window.Position = display.Location;
        _graphics.IsFullScreen = true;
        _graphics.ApplyChanges();
        Screen.SetSize(display.Width, display.Height);
    }

    private void OnResized()
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
            return;
        Screen.SetSize(bounds.Width, bounds.Height);
        // Applying a size reports the client size again (in full screen always): once the buffer has it, that ends here.
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight)
            return;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            if (_renderer?.Target is { } target)
                Screenshot.SaveTarget(target, path);
            else
                Screenshot.SaveBackBuffer(GraphicsDevice, path);
            Console.WriteLine($"Screenshot saved: {Path.GetFullPath(path)} ({Screen.Width}x{Screen.Height}, {_frames} frames)");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Could not save the screenshot to '{path}': {e.Message}");
            return false;
        }
    }
}
