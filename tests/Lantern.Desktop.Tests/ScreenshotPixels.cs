using System.Numerics;
using Lantern.Assets;

namespace Lantern.Desktop.Tests;

/// <summary>Reads a saved window screenshot in the engine's screen coordinates (origin bottom-left).</summary>
internal static class ScreenshotPixels
{
    public static int CountPixels(Texture image, Rect screen, Func<Color, bool> match)
    {
        var count = 0;
        for (var y = (int)screen.YMin; y < (int)screen.YMax; y++)
        {
            for (var x = (int)screen.XMin; x < (int)screen.XMax; x++)
            {
                if (match(image.GetPixel(x, image.Height - 1 - y)))
                    count++;
            }
        }
        return count;
    }

    /// <summary>Compares a pixel given in bottom-left screen coordinates with a colour, allowing small rounding.</summary>
    public static void AssertPixel(Texture image, Vector2 screen, Color expected)
    {
        var actual = image.GetPixel((int)screen.X, image.Height - 1 - (int)screen.Y);
        var distance = MathF.Abs(actual.R - expected.R) + MathF.Abs(actual.G - expected.G) + MathF.Abs(actual.B - expected.B);
        Assert.True(distance < 0.06f, $"pixel at {screen}: expected {expected.ToHex()}, got {actual.ToHex()}");
    }
}
