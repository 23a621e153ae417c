using System.Numerics;

namespace Lantern.Rendering;

/// <summary>
/// Keeps world art on the part of the world its camera shows, so a background covers a window of any
/// shape (see <see cref="ReferenceScreen"/>): the world counterpart of a stretched, anchored UI rectangle.
/// Every frame, after <c>LateUpdate</c> and before drawing (and at once when enabled):
/// <list type="number">
/// <item>the object is placed at the view's point <see cref="Anchor"/> (0..1 of its width and height) plus
/// <see cref="Offset"/> world units; its z stays;</item>
/// <item>along the sides of <see cref="Stretch"/>, its sprite is scaled to span the view exactly; the other
/// side keeps the scale it had when the anchor was enabled.</item>
/// </list>
/// The object should be a root (its scale is its local scale).
/// </summary>
public sealed class ViewAnchor : Behaviour
{
    private static readonly List<ViewAnchor> Anchors = new();

    /// <summary>The camera whose view is followed; null follows <see cref="Camera.Main"/>.</summary>
    public Camera? Camera;

    /// <summary>The point of the view the object sits on: (0, 0) its lower-left corner, (0.5, 0.5) its centre.</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);

    /// <summary>World units from the anchor point to the object.</summary>
    public Vector2 Offset;

    public ViewStretch Stretch;

    [NonSerialized] private Vector3 _authoredScale;

    /// <summary>Places the object and sizes its sprite for the view its camera shows now.</summary>
    public void Apply()
    {
        var camera = Camera is { IsActiveAndEnabled: true } own ? own : Rendering.Camera.Main;
        if (camera is null)
            return;
        var view = camera.WorldBounds;
        var transform = Transform;
        var z = transform.Position.Z;
        transform.Position = new Vector3(view.X + Anchor.X * view.Width + Offset.X, view.Y + Anchor.Y * view.Height + Offset.Y, z);
        if (Stretch == ViewStretch.None || GetComponent<SpriteRenderer>()?.Sprite is not { } sprite)
            return;
        var size = sprite.Size;
        var scale = _authoredScale;
        if (Stretch is ViewStretch.Width or ViewStretch.Both && size.X > 0)
            scale.X = view.Width / size.X;
        if (Stretch is ViewStretch.Height or ViewStretch.Both && size.Y > 0)
            scale.Y = view.Height / size.Y;
        if (transform.LocalScale != scale)
            transform.LocalScale = scale;
    }

    /// <summary>Applies every enabled anchor (the engine's frame does this before drawing).</summary>
    internal static void ApplyAll()
    {
        foreach (var anchor in Anchors)
            anchor.Apply();
    }

    protected internal override void OnComponentEnable()
    {
        _authoredScale = Transform.LocalScale;
        Anchors.Add(this);
        Engine.AddSystem(ViewAnchorSystem.Instance);
        Apply();
    }

    protected internal override void OnComponentDisable()
    {
        Anchors.Remove(this);
        Transform.LocalScale = _authoredScale;
    }
}
