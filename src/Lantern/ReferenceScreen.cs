using System.Numerics;

namespace Lantern;

/// <summary>
/// The screen every scene is laid out for (540 × 960, a portrait phone), and how a screen of any other
/// shape shows it. The rules, the same for the world and for the UI:
/// <list type="number">
/// <item>the whole reference rectangle stays visible, centred, as large as the screen allows:
/// its scale is the smaller of screen width / reference width and screen height / reference height;</item>
/// <item>what the screen has beyond it, on its longer side, extends the picture: cameras see more of the
/// world (<see cref="Rendering.CameraFit.ShowReference"/>) and canvases grow
/// (<see cref="UI.CanvasScaleMode.FitReference"/>), so backgrounds must cover it
/// (<see cref="Rendering.ViewAnchor"/>) and play areas follow the camera's <see cref="Rendering.Camera.WorldBounds"/>;</item>
/// <item>world and canvases agree: a canvas unit is one reference pixel wherever the reference is shown,
/// so a canvas laid over the world stays over the same world.</item>
/// </list>
/// Cameras and canvas scalers follow these rules by default; a scene needs nothing to get them.
/// </summary>
public static class ReferenceScreen
{
    private static Vector2 _size = new(Screen.DefaultWidth, Screen.DefaultHeight);

    /// <summary>The reference size in pixels; layouts (canvas units, camera reference heights) are made for it.</summary>
    public static Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0 && value.Y > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reference screen size must be positive on both sides.");
            _size = value;
        }
    }

    /// <summary>Width over height of the reference screen.</summary>
    public static float Aspect => _size.X / _size.Y;

    /// <summary>Screen pixels per reference pixel on a screen (or viewport) of <paramref name="screen"/> pixels: the whole reference fits.</summary>
    public static float ScaleFor(Vector2 screen) => ScaleFor(screen, _size);

    /// <summary>The same for a layout made for <paramref name="reference"/> pixels instead of <see cref="Size"/>; 1 when either size is empty.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference) =>
        screen.X > 0 && screen.Y > 0 && reference.X > 0 && reference.Y > 0 ? MathF.Min(screen.X / reference.X, screen.Y / reference.Y) : 1f;

    /// <summary>Where the reference rectangle lies on <paramref name="area"/> (screen pixels): centred, scaled by <see cref="ScaleFor(Vector2)"/>.</summary>
    public static Rect Within(Rect area)
    {
        var size = _size * ScaleFor(area.Size);
        return new Rect(area.Center.X - size.X / 2, area.Center.Y - size.Y / 2, size.X, size.Y);
    }
}
