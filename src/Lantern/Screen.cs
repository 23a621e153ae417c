namespace Lantern;

/// <summary>
/// The drawing surface: its size in pixels, set by the host (the window, or a fixed size headless).
/// Screen coordinates are pixels with the origin at the bottom-left corner and y pointing up.
/// </summary>
public static class Screen
{
    /// <summary>Default size of a headless screen: a portrait phone.</summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch of the display; 96 when unknown.</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>True when the screen is taller than wide.</summary>
    public static bool IsPortrait => Height >= Width;

    /// <summary>Raised after the size changed, with the new width and height.</summary>
    public static event Action<int, int>? Resized;

    /// <summary>Sets the size (hosts call this when the window is created or resized).</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}
