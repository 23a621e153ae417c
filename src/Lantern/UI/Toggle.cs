using Lantern.Events;
using Lantern.Serialization;
using Lantern.UI.EventSystems;

namespace Lantern.UI;

/// <summary>
/// An on/off control. A click or submit flips it; <see cref="ValueChanged"/> reports each change with the
/// new state. In a <see cref="ToggleGroup"/> turning one on turns the others off, and the last one on
/// cannot be turned off unless the group allows it. <see cref="Checkmark"/> is enabled while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialized] private bool _isOn;
    [Serialized] private ToggleGroup? _group;
    private ToggleGroup? _registeredIn;

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Checkmark;

    public EngineEvent<bool> ValueChanged = new();

    /// <summary>Whether the toggle is on; setting it applies the group's rules and raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group = value;
            Register();
            if (_isOn && value is { IsActiveAndEnabled: true } && IsActiveAndEnabled)
                value.NotifyToggleOn(this, true);
        }
    }

    /// <summary>Changes the state without raising <see cref="ValueChanged"/> (group rules still apply).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    protected internal override void OnComponentEnable()
    {
        base.OnComponentEnable();
        Register();
        ShowCheckmark();
    }

    protected internal override void OnComponentDisable()
    {
        base.OnComponentDisable();
        _registeredIn?.Unregister(this);
        _registeredIn = null;
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        if (!value && IsActiveAndEnabled && _group is { IsActiveAndEnabled: true, AllowSwitchOff: false } group && !group.AnyOtherOn(this))
            return;
        _isOn = value;
        if (value && IsActiveAndEnabled && _group is { IsActiveAndEnabled: true } g)
            g.NotifyToggleOn(this, notify);
        ShowCheckmark();
        if (notify)
            ValueChanged.Invoke(value);
    }

    private void Flip()
    {
        if (CanInteract)
            IsOn = !_isOn;
    }

    private void Register()
    {
        if (_registeredIn == _group || !IsActiveAndEnabled)
            return;
        _registeredIn?.Unregister(this);
        _registeredIn = _group;
        _group?.Register(this);
    }

    private void ShowCheckmark()
    {
        if (Checkmark is { IsDestroyed: false })
            Checkmark.Enabled = _isOn;
    }
}
