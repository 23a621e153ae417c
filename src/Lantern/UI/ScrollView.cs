using System.Numerics;
using Lantern.Events;
using Lantern.UI.EventSystems;

namespace Lantern.UI;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> by dragging, the wheel or
/// <see cref="NormalizedPosition"/> (0,0 shows the bottom-left of the content, 1,1 its top-right), with
/// inertia after a drag and a choice of edge behaviour. It can be switched off (disabled) while code moves
/// it. With <see cref="PassDragToParent"/> a drag that runs mainly along an axis this view does not scroll
/// (a vertical drag on a horizontal view) goes, begin, moves and end, to the nearest scroll view above it.
/// </summary>
public class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private Vector2 _lastNormalized = new(float.NaN);
    private bool _dragging;
    private ScrollView? _dragTakenBy;

    public RectTransform? Content;

    /// <summary>The visible area; this object's rectangle when not set.</summary>
    public RectTransform? Viewport;

    public bool Horizontal = true;

    public bool Vertical = true;

    public ScrollMovementType MovementType = ScrollMovementType.Elastic;

    /// <summary>Seconds an elastic view takes to spring most of the way back.</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>The fraction of velocity kept after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Content units moved per unit of wheel scroll.</summary>
    public float ScrollSensitivity = 1f;

    /// <summary>Hand drags along an axis this view does not scroll to the nearest scroll view above.</summary>
    public bool PassDragToParent;

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public EngineEvent<Vector2> ValueChanged = new();

    /// <summary>Content units per second of the current coasting.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while a drag moves this view.</summary>
    public bool IsDragging => _dragging;

    public RectTransform ViewRect => Viewport ?? (Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>());

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        Velocity = Vector2.Zero;
        if (PassDragToParent)
            ParentView()?.OnInitializePotentialDrag(eventData);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null)
            return;
        if (PassDragToParent && CrossesAxis(eventData.Position - eventData.PressPosition) && ParentView() is { } parent)
        {
            _dragTakenBy = parent;
            parent.OnBeginDrag(eventData);
            return;
        }
        _dragTakenBy = null;
        // Measured from the press, so the content point under the finger stays under it.
        if (!UiGeometry.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, eventData.PressEventCamera, out _pointerStart))
            return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (_dragTakenBy is not null)
        {
            _dragTakenBy.OnDrag(eventData);
            return;
        }
        if (!_dragging || eventData.Button != PointerButton.Left || Content is null || !PointerInView(eventData, out var pointer))
            return;
        var target = _contentStart + ToContentSpace(pointer - _pointerStart);
        var offset = EdgeOffset(target - Content.AnchoredPosition);
        if (MovementType == ScrollMovementType.Clamped)
            target += offset;
        else if (MovementType == ScrollMovementType.Elastic)
        {
            var view = ViewRect.Size;
            if (offset.X != 0)
                target.X += offset.X - Resisted(offset.X, view.X);
            if (offset.Y != 0)
                target.Y += offset.Y - Resisted(offset.Y, view.Y);
        }
        SetContentPosition(target);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (_dragTakenBy is not null)
        {
            var parent = _dragTakenBy;
            _dragTakenBy = null;
            parent.OnEndDrag(eventData);
            return;
        }
        if (eventData.Button == PointerButton.Left)
            _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled)
            return;
        var delta = eventData.ScrollDelta * ScrollSensitivity;
        // A wheel moves a view that scrolls only sideways sideways.
        if (!Vertical && delta.X == 0)
            delta = new Vector2(-delta.Y, 0);
        var target = Content.AnchoredPosition + new Vector2(-delta.X, -delta.Y);
        if (MovementType == ScrollMovementType.Clamped)
            target += EdgeOffset(target - Content.AnchoredPosition);
        Velocity = Vector2.Zero;
        SetContentPosition(target);
    }

    /// <summary>Phase 6: velocity while dragging, coasting and springing back afterwards.</summary>
    internal void Advance(float dt)
    {
        if (Content is null || dt <= 0)
            return;
        var position = Content.AnchoredPosition;
        if (_dragging)
        {
            if (Inertia)
                Velocity = Vector2.Lerp(Velocity, (position - _previousPosition) / dt, Math.Min(1f, dt * 10));
        }
        else
        {
            var offset = EdgeOffset(Vector2.Zero);
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = Get(offset, axis);
                var v = Get(velocity, axis);
                if (MovementType == ScrollMovementType.Elastic && off != 0)
                {
                    var step = MathF.Abs(off) < 0.01f ? off : off * (1 - MathF.Exp(-dt / MathF.Max(Elasticity, 1e-3f) * 3));
                    position = With(position, axis, Get(position, axis) + step);
                    v = 0;
                }
                else if (Inertia && v != 0)
                {
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                    position = With(position, axis, Get(position, axis) + v * dt);
                }
                else
                {
                    v = 0;
                }
                velocity = With(velocity, axis, v);
            }
            Velocity = velocity;
            if (MovementType == ScrollMovementType.Clamped)
            {
                var clamp = EdgeOffset(position - Content.AnchoredPosition);
                if (clamp != Vector2.Zero)
                {
                    position += clamp;
                    Velocity = new Vector2(clamp.X != 0 ? 0 : Velocity.X, clamp.Y != 0 ? 0 : Velocity.Y);
                }
            }
            if (position != Content.AnchoredPosition)
                SetContentPosition(position);
        }
        _previousPosition = Content.AnchoredPosition;
        ReportChange();
    }

    protected internal override void OnComponentEnable()
    {
        UiSystem.AddScrollView(this);
        if (Content is not null)
            _previousPosition = Content.AnchoredPosition;
    }

    protected internal override void OnComponentDisable()
    {
        UiSystem.RemoveScrollView(this);
        _dragging = false;
        _dragTakenBy = null;
        Velocity = Vector2.Zero;
    }

    private bool CrossesAxis(Vector2 moved) =>
        MathF.Abs(moved.Y) > MathF.Abs(moved.X) ? !Vertical : !Horizontal;

    private ScrollView? ParentView()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view)
                return view;
        }
        return null;
    }

    private bool PointerInView(PointerEventData eventData, out Vector2 local) =>
        UiGeometry.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out local);

    // Viewport-space movement as content-parent-space movement, and back.
    private Vector2 ToContentSpace(Vector2 viewDelta) => Carry(ViewRect, Content!.Parent ?? ViewRect, viewDelta);

    private Vector2 ToViewSpace(Vector2 contentDelta) => Carry(Content!.Parent ?? ViewRect, ViewRect, contentDelta);

    private Rect ContentBounds()
    {
        var view = ViewRect;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    // How far the content, moved by `delta` (content space), must move back to cover the view; zero on
    // axes that do not scroll and for unrestricted views.
    private Vector2 EdgeOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || Content is null)
            return Vector2.Zero;
        var view = ViewRect.Rect;
        var content = ContentBounds();
        var moved = ToViewSpace(delta);
        var result = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical)
                continue;
            var min = Get(content.Min, axis) + Get(moved, axis);
            var max = Get(content.Max, axis) + Get(moved, axis);
            var viewMin = Get(view.Min, axis);
            var viewMax = Get(view.Max, axis);
            // Content smaller than the view is held at its start (left, or top), the way lists read.
            var off = max - min <= viewMax - viewMin
                ? (axis == 0 ? viewMin - min : viewMax - max)
                : min > viewMin ? viewMin - min : max < viewMax ? viewMax - max : 0;
            result = With(result, axis, off);
        }
        return ToContentSpace(result);
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
            return 0;
        var view = ViewRect.Rect;
        var content = ContentBounds();
        var room = Get(content.Size, axis) - Get(view.Size, axis);
        if (room <= 0)
            return 0;
        return (Get(view.Min, axis) - Get(content.Min, axis)) / room;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
            return;
        var view = ViewRect.Rect;
        var content = ContentBounds();
        var room = Get(content.Size, axis) - Get(view.Size, axis);
        if (room <= 0)
            return;
        var wantedMin = Get(view.Min, axis) - value * room;
        var shift = With(Vector2.Zero, axis, wantedMin - Get(content.Min, axis));
        if (shift == Vector2.Zero)
            return;
        SetContentPosition(Content.AnchoredPosition + ToContentSpace(shift));
        _previousPosition = Content.AnchoredPosition;
    }

    private void SetContentPosition(Vector2 position)
    {
        var current = Content!.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position == current)
            return;
        Content.AnchoredPosition = position;
        ReportChange();
    }

    private void ReportChange()
    {
        var n = NormalizedPosition;
        if (n == _lastNormalized)
            return;
        _lastNormalized = n;
        ValueChanged.Invoke(n);
    }

    // A movement in one space as the same movement in another (they differ when either is scaled or rotated).
    private static Vector2 Carry(Transform from, Transform to, Vector2 delta)
    {
        var a = to.InverseTransformPoint(from.TransformPoint(Vector3.Zero));
        var b = to.InverseTransformPoint(from.TransformPoint(new Vector3(delta, 0)));
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }

    // Pulled `over` units past the edge of a view `size` long, the content moves less and less.
    private static float Resisted(float over, float size) =>
        size <= 0 ? 0 : over * size / (size + MathF.Abs(over) * 2);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
