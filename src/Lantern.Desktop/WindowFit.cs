namespace Lantern.Desktop;

/// <summary>Fits a window size inside a display, keeping its shape.</summary>
public static class WindowFit
{
    /// <summary>The size itself when it fits (or the display's size is unknown), else the largest size of the same shape that does.</summary>
    public static (int Width, int Height) Inside(int width, int height, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0 || (width <= displayWidth && height <= displayHeight))
            return (width, height);
        var scale = Math.Min((double)displayWidth / width, (double)displayHeight / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }
}
