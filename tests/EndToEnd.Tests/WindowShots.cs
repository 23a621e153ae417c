using System.Collections;
using System.Numerics;
using Lantern;
using Lantern.Assets;
using Lantern.UI;

namespace EndToEnd.Tests;

/// <summary>What the windowed tests share: screen rectangles of UI, pixels of a screenshot, and a place the shots are kept for a developer to look at.</summary>
internal static class WindowShots
{
    /// <summary>The panels' gold edge and title colour.</summary>
    public static readonly Color Gold = new(0.95f, 0.7f, 0.24f);

    /// <summary>The panels' main-button red.</summary>
    public static readonly Color Red = new(0.91f, 0.27f, 0.17f);

    /// <summary>Copies a shot into the temp folder's <paramref name="folder"/> so a developer can look at it.</summary>
    public static void KeepForViewing(string file, string name, string folder)
    {
        var keep = Path.Combine(Path.GetTempPath(), folder);
        Directory.CreateDirectory(keep);
        File.Copy(file, Path.Combine(keep, name + ".png"), overwrite: true);
    }

    /// <summary>The screen rectangle of <paramref name="rect"/> (overlay canvases: world units are pixels).</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    /// <summary>The pixel at a screen point (origin lower left) of a screenshot (rows from the top).</summary>
    public static Color Pixel(Texture image, Vector2 screen) => image.GetPixel((int)screen.X, image.Height - 1 - (int)screen.Y);

    public static void AssertNear(Texture image, Vector2 screen, Color expected, string what)
    {
        var mismatch = Near(image, screen, expected, what);
        Assert.True(mismatch is null, mismatch);
    }

    /// <summary>Null when the pixel at <paramref name="screen"/> is close to <paramref name="expected"/>; else what differs.</summary>
    public static string? Near(Texture image, Vector2 screen, Color expected, string what)
    {
        var actual = Pixel(image, screen);
        var distance = MathF.Abs(actual.R - expected.R) + MathF.Abs(actual.G - expected.G) + MathF.Abs(actual.B - expected.B);
        return distance < 0.12f ? null : $"{what} at {screen}: expected {expected.ToHex()}, got {actual.ToHex()}";
    }

    /// <summary>Null when every shown label under <paramref name="root"/> lays its text out inside its rectangle; else which do not.</summary>
    public static string? Overflowing(SceneObject root)
    {
        var over = root.GetComponentsInChildren<Label>()
            .Where(l => l.Text.Length > 0 && (l.Layout.Size.X > l.RectTransform.Rect.Width + 1 || l.Layout.Size.Y > l.RectTransform.Rect.Height + 1))
            .Select(l => $"'{l.Text}' ({l.Layout.Size} in {l.RectTransform.Rect.Size})").ToList();
        return over.Count == 0 ? null : "beyond their rectangles: " + string.Join(", ", over);
    }

    /// <summary>How many pixels of <paramref name="screen"/> match.</summary>
    public static int Count(Texture image, Rect screen, Func<Color, bool> match)
    {
        var count = 0;
        for (var y = (int)screen.YMin; y < (int)screen.YMax; y++)
        {
            for (var x = (int)screen.XMin; x < (int)screen.XMax; x++)
            {
                if (match(Pixel(image, new Vector2(x, y))))
                    count++;
            }
        }
        return count;
    }
}

/// <summary>Runs a photographing routine inside the window's frames; kept across scene loads.</summary>
internal sealed class Photographer : ScriptComponent
{
    public IEnumerator? Body;

    private void Start()
    {
        if (Body is not null)
            StartRoutine(Body);
    }
}
