using System.Numerics;
using Lantern.Serialization;
using Lantern.UI.EventSystems;

namespace Lantern.UI;

/// <summary>
/// Base of the controls: interactable or not, selectable for keyboard navigation, and showing its state
/// (normal, highlighted while hovered, pressed, selected, disabled) as a tint on <see cref="TargetGraphic"/>.
/// A press selects it; arrow keys move the selection to the nearest enabled control in that direction.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    private static readonly List<Selectable> EnabledSelectables = new();

    [Serialized] private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;
    private bool _selected;
    private SelectionState _shownState = (SelectionState)(-1);

    public SelectionTransition Transition = SelectionTransition.ColorTint;

    public ColorBlock Colors = new();

    /// <summary>The graphic that shows the state; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic;

    public NavigationMode Navigation = NavigationMode.Automatic;

    /// <summary>Enabled controls, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> All => EnabledSelectables;

    /// <summary>Whether the control reacts to the pointer and keys; a control that does not shows its disabled colour.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value && _selected && EventSystem.Current?.CurrentSelected == SceneObject)
                EventSystem.Current.SetSelected(null);
            RefreshState(false);
        }
    }

    /// <summary>True when the control is active, enabled and interactable.</summary>
    public bool CanInteract => _interactable && IsActiveAndEnabled;

    public SelectionState State =>
        !CanInteract ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _selected ? SelectionState.Selected
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>True while this control is the event system's selection.</summary>
    public bool IsSelected => _selected;

    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Makes this control the selection (when it can be selected).</summary>
    public void Select()
    {
        if (CanInteract && Navigation != NavigationMode.None)
            EventSystem.Current?.SetSelected(SceneObject);
    }

    /// <summary>The nearest selectable control whose centre lies in <paramref name="direction"/> from this one's, or null.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        var local = direction switch
        {
            MoveDirection.Left => -Vector3.UnitX,
            MoveDirection.Right => Vector3.UnitX,
            MoveDirection.Up => Vector3.UnitY,
            MoveDirection.Down => -Vector3.UnitY,
            _ => Vector3.Zero,
        };
        if (local == Vector3.Zero)
            return null;
        var dir = Vector3.Transform(local, Transform.Rotation);
        var from = WorldCenter(this);
        Selectable? best = null;
        var bestScore = 0f;
        foreach (var s in EnabledSelectables)
        {
            if (s == this || !s.CanInteract || s.Navigation == NavigationMode.None)
                continue;
            var v = WorldCenter(s) - from;
            var along = Vector3.Dot(dir, v);
            if (along <= 0)
                continue;
            // Favours what lies straight ahead and near: the projection over the squared distance.
            var score = along / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        RefreshState(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        if (CanInteract && Navigation != NavigationMode.None)
            eventData.EventSystem?.SetSelected(SceneObject);
        _pressed = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        _pressed = false;
        RefreshState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        RefreshState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        RefreshState(false);
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        if (eventData.Used || Navigation == NavigationMode.None)
            return;
        if (FindSelectable(eventData.MoveDirection) is { } next)
        {
            next.Select();
            eventData.Use();
        }
    }

    /// <summary>Shows a state; the default tints <see cref="TargetGraphic"/> per <see cref="Colors"/>.</summary>
    protected virtual void OnStateChanged(SelectionState state, bool instant)
    {
        if (Transition != SelectionTransition.ColorTint || TargetGraphic is null || TargetGraphic.IsDestroyed)
            return;
        TargetGraphic.FadeTint(Colors.For(state), instant ? 0 : Colors.FadeDuration);
    }

    protected internal override void OnComponentAwake()
    {
        _ = RectTransform;
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnComponentEnable()
    {
        EnabledSelectables.Add(this);
        RefreshState(true);
    }

    protected internal override void OnComponentDisable()
    {
        EnabledSelectables.Remove(this);
        _hovered = _pressed = false;
        if (_selected && EventSystem.Current is { } events && events.CurrentSelected == SceneObject)
            events.SetSelected(null);
        _selected = false;
        _shownState = (SelectionState)(-1);
        if (TargetGraphic is { IsDestroyed: false } && Transition == SelectionTransition.ColorTint)
            TargetGraphic.FadeTint(Colors.For(SelectionState.Normal), 0);
    }

    private void RefreshState(bool instant)
    {
        if (!IsActiveAndEnabled)
            return;
        var state = State;
        if (state == _shownState && !instant)
            return;
        _shownState = state;
        OnStateChanged(state, instant);
    }

    private static Vector3 WorldCenter(Selectable s)
    {
        var rt = s.RectTransform;
        return rt.TransformPoint(new Vector3(rt.Rect.Center, 0));
    }
}
