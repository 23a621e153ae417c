/*
 * Turns pointer positions, arrow keys and direct assignments into one number, and shows it through
 * the anchors of two rectangles. These routes all end in Set, which limits the value, stores it,
 * redraws and only then notifies. A press records in _dragOffset where the handle was grabbed, and
 * the drags that follow subtract it in MoveTo, so OnPointerDown has to run before OnDrag.
 * Selection, pressed state and tint stay with Selectable, which the overrides call through base.
 */
using System.Numerics;
using Lantern.Events;
using Lantern.Serialization;
using Lantern.UI.EventSystems;

namespace Lantern.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers when asked), set by
/// pressing or dragging along the handle's area or with the arrow keys along its direction. The fill
/// rectangle's anchors span the filled part and the handle's anchors sit at the value; each change is
/// reported by <see cref="ValueChanged"/>.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    [Serialized] private float _minValue;
    [Serialized] private float _maxValue = 1f;
    [Serialized] private bool _wholeNumbers;
    [Serialized] private float _value;
    /// <summary>
    /// Distance along the slider's axis from the handle's centre to the point where it was grabbed;
    /// zero after a press on the track, so the handle's centre goes to the pointer.
    /// </summary>
    private float _dragOffset;

    public RectTransform? FillRect;

    public RectTransform? HandleRect;

    /// <summary>
    /// Read afresh at each press, drag, key and redraw; assigning it redraws nothing by itself.
    /// </summary>
    public SliderDirection Direction = SliderDirection.LeftToRight;

    public EngineEvent<float> ValueChanged = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, true);
            // Needed even after Set, which returns early when the value is unchanged: raising the
            // maximum from 10 to 20 keeps a value of 5 but moves its fraction from 0.5 to 0.25.
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // Equal bounds give 0 instead of a division by zero. Swapped bounds still work: 8 in a
        // range from 10 to 0 gives -2 / -10 = 0.2.
        get => _maxValue == _minValue ? 0 : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Changes the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !CanInteract)
            return;
        _dragOffset = 0;
        // Pressing the handle keeps the grab point under the pointer; pressing the track jumps there.
        if (HandleRect is not null && UiGeometry.RectangleContainsScreenPoint(HandleRect, eventData.Position, eventData.PressEventCamera)
            && UiGeometry.ScreenPointToLocalPointInRectangle(HandleRect, eventData.Position, eventData.PressEventCamera, out var inHandle))
            _dragOffset = Along(inHandle - HandleRect.Rect.Center);
        else
            MoveTo(eventData);
    }

    /// <summary>
    /// Without the threshold a small movement of the pointer can already change the value.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && CanInteract)
            MoveTo(eventData);
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (!CanInteract)
        {
            // A control that cannot interact keeps its value but still lets the keys move the
            // selection on.
            base.OnMove(eventData);
            return;
        }
        var step = _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;
        var sign = (Horizontal, eventData.MoveDirection) switch
        {
            (true, MoveDirection.Right) or (false, MoveDirection.Up) => 1,
            (true, MoveDirection.Left) or (false, MoveDirection.Down) => -1,
            _ => 0,
        };
        // Keys across the slider's axis navigate to another control.
        if (sign == 0)
        {
            base.OnMove(eventData);
            return;
        }
        Value = _value + (Reversed ? -sign : sign) * step;
        // Marked as used even at the end of the range, where Set changes nothing, so a key along
        // the axis does not also move the selection.
        eventData.Use();
    }

    protected internal override void OnComponentEnable()
    {
        base.OnComponentEnable();
        // Brings a serialized value into range without notifying; the redraw below is still needed
        // because Set skips it for a value already in range.
        Set(_value, false);
        UpdateVisuals();
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => Horizontal ? 0 : 1;

    /// <summary>
    /// NaN becomes the lower bound, and the bounds may come in either order. Rounding follows the
    /// clamp and takes halves to the even number, so 2.5 becomes 2.
    /// </summary>
    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = Math.Clamp(float.IsNaN(value) ? lo : value, lo, hi);
        if (_wholeNumbers)
            v = MathF.Round(v);
        if (v == _value)
            return;
        // Stored and drawn before the event, so listeners that read the slider see the new state.
        // A listener may set Value again; the equality check above ends the recursion once the
        // value settles.
        _value = v;
        UpdateVisuals();
        if (notify)
            ValueChanged.Invoke(v);
    }

    private void MoveTo(PointerEventData eventData)
    {
        // The handle's parent is the track, or the fill's parent when there is no handle; with
        // neither, pointer input changes nothing.
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform;
        if (area is null || !UiGeometry.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        var r = area.Rect;
        var length = Axis == 0 ? r.Width : r.Height;
        if (length <= 0)
            return;
        // With a track 200 wide, the pointer 150 from its left edge and a grab offset of 10, t is
        // 0.7, or 0.3 when reversed. Positions beyond the ends are clamped by NormalizedValue.
        var t = (Along(local - r.Min) - _dragOffset) / length;
        NormalizedValue = Reversed ? 1 - t : t;
    }

    private float Along(Vector2 v) => Axis == 0 ? v.X : v.Y;

    /// <summary>
    /// At a fraction of 0.25 the fill spans anchors 0 to 0.25 with the handle at 0.25; reversed, it
    /// spans 0.75 to 1 with the handle at 0.75. Anchors on the other axis keep their values.
    /// </summary>
    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect is { IsDestroyed: false })
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            SetAxis(ref min, Reversed ? 1 - n : 0);
            SetAxis(ref max, Reversed ? 1 : n);
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect is { IsDestroyed: false })
        {
            var at = HandleRect.AnchorMin;
            var to = HandleRect.AnchorMax;
            SetAxis(ref at, Reversed ? 1 - n : n);
            SetAxis(ref to, Reversed ? 1 - n : n);
            HandleRect.SetAnchors(at, to);
        }
    }

    private void SetAxis(ref Vector2 v, float value)
    {
        if (Axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
