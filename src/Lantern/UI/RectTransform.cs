using System.Numerics;
using Lantern.Serialization;

namespace Lantern.UI;

/// <summary>
/// A transform with a rectangle laid out in its parent's rectangle (a parent without one counts as an
/// empty rectangle at its origin). Anchors are fractions of the parent's rectangle, the pivot a fraction
/// of this one. Layout rules:
/// <list type="number">
/// <item>size = parent size × (anchor max − anchor min) + size delta;</item>
/// <item>local position = parent rectangle's min + parent size × (anchor min + (anchor max − anchor min) × pivot) + anchored position;</item>
/// <item>when the parent's rectangle changes through its layout properties, the anchored position stays and the local position follows;</item>
/// <item>when the local position changes any other way (position set, re-parenting), the anchored position follows it.</item>
/// </list>
/// </summary>
public sealed class RectTransform : Transform
{
    [Serialized] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Serialized] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Serialized] private Vector2 _pivot = new(0.5f, 0.5f);
    [Serialized] private Vector2 _sizeDelta = new(100, 100);

    // The anchored position is derived from the local position and cached with the parent rectangle it
    // was derived against; it is derived again whenever the parent or its rectangle is not the cached one.
    private Vector2 _anchored;
    private Transform? _layoutParent;
    private Rect _layoutParentRect;
    private bool _synced;
    private bool _applying;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(value, _anchorMax, _pivot, _sizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(_anchorMin, value, _pivot, _sizeDelta);
    }

    /// <summary>The point the rectangle is placed and rotated around, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(_anchorMin, _anchorMax, value, _sizeDelta);
    }

    /// <summary>The size beyond what the anchors span; the size itself when both anchors are equal.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeLayout(_anchorMin, _anchorMax, _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchored;
        }
        set
        {
            Sync();
            _anchored = value;
            ApplyLocalPosition();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            var size = max - value;
            SetLayout(size, value + size * _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            var size = value - min;
            SetLayout(size, min + size * _pivot);
        }
    }

    /// <summary>The rectangle in local coordinates (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            // Up only as far as the rectangles stretch with their parents, without recursion: one whose
            // anchors meet, or that has no parent rectangle, takes none of its parent's size.
            if (_anchorMin == _anchorMax || Parent is not RectTransform)
                return _sizeDelta;
            var chain = _sizeChain ??= new List<RectTransform>();
            chain.Clear();
            var top = this;
            while (top._anchorMin != top._anchorMax && top.Parent is RectTransform parent)
            {
                chain.Add(top);
                top = parent;
            }
            var size = top._sizeDelta;
            for (var i = chain.Count - 1; i >= 0; i--)
                size = chain[i].OwnSize(size);
            return size;
        }
    }

    [ThreadStatic]
    private static List<RectTransform>? _sizeChain;

    private Vector2 OwnSize(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Sets both anchors in one change, so children are laid out once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) => ChangeLayout(min, max, _pivot, _sizeDelta);

    /// <summary>Makes the rectangle <paramref name="size"/> big, keeping anchors, pivot and anchored position.</summary>
    public void SetSize(Vector2 size) => ChangeLayout(_anchorMin, _anchorMax, _pivot, size - ParentRect().Size * (_anchorMax - _anchorMin));

    /// <summary>Fills the parent's rectangle exactly (anchors at its corners, no offsets).</summary>
    public void Stretch()
    {
        ChangeLayout(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The corners in local coordinates: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException($"Four corners are needed, got room for {corners.Length}.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The world corners as a new array (bottom left, top left, top right, bottom right).</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    protected override void OnPlacementChanged()
    {
        if (!_applying)
            _synced = false;
    }

    // Saved fields were set directly: derive the anchored position again from the loaded placement.
    protected internal override void OnFieldsLoaded() => _synced = false;

    protected internal override void OnCloned(Component source)
    {
        if (source is not RectTransform s)
            return;
        _anchorMin = s._anchorMin;
        _anchorMax = s._anchorMax;
        _pivot = s._pivot;
        _sizeDelta = s._sizeDelta;
        _synced = false;
    }

    private void SetLayout(Vector2 sizeDelta, Vector2 anchored)
    {
        PrepareChange();
        _sizeDelta = sizeDelta;
        _anchored = anchored;
        FinishChange();
    }

    private void ChangeLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot && sizeDelta == _sizeDelta)
            return;
        PrepareChange();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        FinishChange();
    }

    // Children must hold anchored positions derived against this rectangle before it changes. Below a
    // child that stretches with this rectangle, its own children do too, and so on down.
    private void PrepareChange() =>
        ForStretchedSubtree(rect => rect.Sync());

    private void FinishChange() =>
        ForStretchedSubtree(rect => rect.ApplyLocalPosition());

    // This rectangle, its child rectangles, and the children of each rectangle with stretching anchors,
    // parents first, without recursion.
    private void ForStretchedSubtree(Action<RectTransform> act) =>
        HierarchyWalk.PreOrder(this, t =>
        {
            if (t is not RectTransform rect)
                return false;
            act(rect);
            return rect == this || rect._anchorMin != rect._anchorMax;
        });

    private void Sync()
    {
        var parentRect = ParentRect();
        if (_synced && Parent == _layoutParent && parentRect == _layoutParentRect)
            return;
        var local = LocalPosition;
        _anchored = new Vector2(local.X, local.Y) - AnchorReference(parentRect);
        _layoutParent = Parent;
        _layoutParentRect = parentRect;
        _synced = true;
    }

    private void ApplyLocalPosition()
    {
        var parentRect = ParentRect();
        var p = AnchorReference(parentRect) + _anchored;
        _applying = true;
        try
        {
            LocalPosition = new Vector3(p.X, p.Y, LocalPosition.Z);
        }
        finally
        {
            _applying = false;
        }
        _layoutParent = Parent;
        _layoutParentRect = parentRect;
        _synced = true;
    }

    private Vector2 AnchorReference(Rect parentRect) =>
        parentRect.Min + parentRect.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    private Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;
}
