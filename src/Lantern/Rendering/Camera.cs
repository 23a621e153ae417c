using System.Numerics;
using Lantern.Serialization;

namespace Lantern.Rendering;

/// <summary>
/// An orthographic camera looking down -z at its object's position. <see cref="OrthographicSize"/> is
/// half the height of its reference view, the part of the world laid out for the reference screen;
/// with <see cref="CameraFit.ShowReference"/> (the default) that view is always seen whole and a
/// viewport of another shape sees more around it (see <see cref="ReferenceScreen"/>); the world actually
/// seen is <see cref="WorldBounds"/>. Cameras draw in ascending <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Active = new();
    private static long _nextSequence;
    // The drawing order, rebuilt only when cameras were switched or a depth moved out of order, so
    // reading the main camera every frame does not allocate. Callers may keep it: it is never changed.
    private static Camera[] _ordered = [];
    private static bool _orderedStale;

    [Serialized] private float _orthographicSize = 5f;
    private long _sequence;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);
    public CameraClearMode ClearMode = CameraClearMode.SolidColor;
    public float Depth;

    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    public int CullingMask = -1;

    /// <summary>The part of the screen drawn into, in 0..1 of its width and height.</summary>
    public Rect Viewport = new(0, 0, 1, 1);

    /// <summary>How the view follows the viewport's shape.</summary>
    public CameraFit Fit = CameraFit.ShowReference;

    /// <summary>The enabled camera of lowest depth, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var ordered = Ordered();
            return ordered.Length > 0 ? ordered[0] : null;
        }
    }

    /// <summary>Enabled cameras in drawing order (ascending depth, then enable order).</summary>
    public static IReadOnlyList<Camera> AllCameras => Ordered();

    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (value <= 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Orthographic size must be positive.");
            _orthographicSize = value;
        }
    }

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelRect => new(Viewport.X * Screen.Width, Viewport.Y * Screen.Height, Viewport.Width * Screen.Width, Viewport.Height * Screen.Height);

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect => PixelRect.Height <= 0 ? 1 : PixelRect.Width / PixelRect.Height;

    /// <summary>Half the height of the world seen: <see cref="OrthographicSize"/>, or more when a viewport narrower than the reference screen must still show the reference view's width.</summary>
    public float ViewHalfHeight
    {
        get
        {
            if (Fit == CameraFit.FixedHeight)
                return _orthographicSize;
            var aspect = Aspect;
            return aspect < ReferenceScreen.Aspect ? _orthographicSize * ReferenceScreen.Aspect / aspect : _orthographicSize;
        }
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => PixelRect.Height <= 0 ? 0 : 2 * ViewHalfHeight / PixelRect.Height;

    /// <summary>The world rectangle the camera sees (the reference view and whatever the viewport's shape adds to it).</summary>
    public Rect WorldBounds
    {
        get
        {
            var p = Transform.Position;
            var h = ViewHalfHeight;
            var w = h * Aspect;
            return new Rect(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    /// <summary>The world rectangle laid out for the reference screen, centred on the camera; wholly inside <see cref="WorldBounds"/> with <see cref="CameraFit.ShowReference"/>.</summary>
    public Rect ReferenceBounds
    {
        get
        {
            var p = Transform.Position;
            var h = _orthographicSize;
            var w = Fit == CameraFit.FixedHeight ? h * Aspect : h * ReferenceScreen.Aspect;
            return new Rect(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    /// <summary>Screen pixels to a world point (z of the result is the camera's z plus the input z).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var px = PixelRect;
        var upp = UnitsPerPixel;
        var p = Transform.Position;
        return new Vector3(p.X + (screen.X - px.Center.X) * upp, p.Y + (screen.Y - px.Center.Y) * upp, p.Z + screen.Z);
    }

    /// <summary>A world point to screen pixels (z carries the distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var px = PixelRect;
        var upp = UnitsPerPixel;
        var p = Transform.Position;
        return upp <= 0 ? Vector3.Zero : new Vector3(px.Center.X + (world.X - p.X) / upp, px.Center.Y + (world.Y - p.Y) / upp, world.Z - p.Z);
    }

    /// <summary>Viewport coordinates (0..1) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var px = PixelRect;
        return ScreenToWorldPoint(new Vector3(px.X + viewport.X * px.Width, px.Y + viewport.Y * px.Height, viewport.Z));
    }

    /// <summary>True when the layer is in <see cref="CullingMask"/>.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    protected internal override void OnComponentEnable()
    {
        _sequence = ++_nextSequence;
        Active.Add(this);
        _orderedStale = true;
    }

    protected internal override void OnComponentDisable()
    {
        Active.Remove(this);
        _orderedStale = true;
    }

    private static Camera[] Ordered()
    {
        if (_orderedStale || !IsOrdered(_ordered))
        {
            var ordered = Active.ToArray();
            Array.Sort(ordered, DrawOrder);
            _ordered = ordered;
            _orderedStale = false;
        }
        return _ordered;
    }

    // Depth is a plain field, so a change shows only as a pair out of order.
    private static bool IsOrdered(Camera[] cameras)
    {
        for (var i = 1; i < cameras.Length; i++)
        {
            if (DrawOrder(cameras[i - 1], cameras[i]) > 0)
                return false;
        }
        return true;
    }

    private static int DrawOrder(Camera a, Camera b)
    {
        var c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a._sequence.CompareTo(b._sequence);
    }
}
