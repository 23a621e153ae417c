using System.Numerics;
using Lantern;
using Lantern.Tweening;
using Lantern.UI;
using Lantern.UI.EventSystems;

/// <summary>
/// A sliding on/off switch: a click, or <see cref="isOn"/>, moves the knob <see cref="movedObj"/> along
/// the track <see cref="background"/> to its right end (on) or its left end (off) in
/// <see cref="duration"/> seconds, linearly, and raises <see cref="toggleEvent"/> with the new state.
/// The ends are worked out when the switch is created, from the track's and the knob's widths.
/// </summary>
public sealed class MovedToggle : ScriptComponent, IPointerClickHandler
{
    public Image? background;

    public Image? movedObj;

    public float duration = 0.2f;

    /// <summary>True while switched on.</summary>
    public bool isActive;

    /// <summary>The knob's anchored position when on: half its width in from the track's right end.</summary>
    public Vector2 endValue;

    /// <summary>The knob's anchored position when off: half its width in from the track's left end.</summary>
    public Vector2 startValue;

    private Tween? _slide;

    public event Action<bool>? toggleEvent;

    /// <summary>Switches on (true) or off (false), with the callback and the slide either way.</summary>
    public bool isOn
    {
        get => isActive;
        set => Switch(value);
    }

    public void OnPointerClick(PointerEventData eventData) => Switch(!isActive);

    private void Awake()
    {
        var knob = movedObj is null ? 0 : movedObj.RectTransform.Size.X;
        var track = background is null ? 0 : background.RectTransform.Size.X;
        startValue = new Vector2(knob / 2, 0);
        endValue = new Vector2(track - knob / 2, 0);
    }

    private void Switch(bool on)
    {
        toggleEvent?.Invoke(on);
        isActive = on;
        if (movedObj is null)
            return;
        // A switch flicked again mid-slide slides from where the knob is, not from two tweens at once.
        _slide?.Kill();
        _slide = Tweens.MoveAnchored(movedObj.RectTransform, on ? endValue : startValue, duration);
    }
}
