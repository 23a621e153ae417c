using Microsoft.Xna.Framework;

namespace Lantern.Desktop;

/// <summary>
/// Where the window opens and how big: the placement saved at the last quit when it still lies on the
/// display's work area; else the asked size, scaled down with its aspect kept until it fits the work
/// area with room for the window's frame, centred. Saved in the engine's persistent settings.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>Room kept around the client area for the title bar and borders the system adds.</summary>
    public const int FrameWidth = 16;

    public const int FrameHeight = 48;

    /// <summary>The smallest client size a window opens with.</summary>
    public const int MinimumSize = 200;

    private const string Key = "Lantern.Window.";

    /// <summary>Chooses the first placement of a window asked to be <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static WindowPlacement Choose(int width, int height, Rectangle workArea, WindowPlacement? saved)
    {
        if (saved is { } last && last.Fits(workArea))
            return last;
        var scale = Math.Min(1.0, Math.Min(
            (double)(workArea.Width - FrameWidth) / width,
            (double)(workArea.Height - FrameHeight) / height));
        var w = Math.Max(MinimumSize, (int)(width * scale));
        var h = Math.Max(MinimumSize, (int)(height * scale));
        var x = workArea.X + (workArea.Width - w) / 2;
        var y = workArea.Y + (workArea.Height - h - FrameHeight) / 2 + FrameHeight - FrameWidth / 2;
        return new WindowPlacement(x, Math.Max(workArea.Y, y), w, h, saved?.FullScreen ?? false);
    }

    /// <summary>The placement saved by <see cref="Save"/>, or null when there is none.</summary>
    public static WindowPlacement? Load()
    {
        if (!Settings.HasKey(Key + "Width"))
            return null;
        return new WindowPlacement(Settings.GetInt(Key + "X"), Settings.GetInt(Key + "Y"), Settings.GetInt(Key + "Width"),
            Settings.GetInt(Key + "Height"), Settings.GetInt(Key + "FullScreen") != 0);
    }

    /// <summary>Keeps this placement in the persistent settings (written when the application quits).</summary>
    public void Save()
    {
        Settings.SetInt(Key + "X", X);
        Settings.SetInt(Key + "Y", Y);
        Settings.SetInt(Key + "Width", Width);
        Settings.SetInt(Key + "Height", Height);
        Settings.SetInt(Key + "FullScreen", FullScreen ? 1 : 0);
    }

    // The whole client area on the work area, at a usable size (a display that shrank or went away
    // since the last run must not leave the window out of reach).
    private bool Fits(Rectangle workArea) =>
        Width >= MinimumSize && Height >= MinimumSize
        && X >= workArea.Left && Y >= workArea.Top && X + Width <= workArea.Right && Y + Height <= workArea.Bottom;
}
