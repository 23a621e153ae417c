namespace Lantern;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Switches the component (a carried one switches its carrier); disabling runs its disable notification at once.</summary>
    public bool Enabled
    {
        get => Carrier is Behaviour carrier ? carrier.Enabled : _enabled;
        set
        {
            if (Carrier is Behaviour carrier)
            {
                carrier.Enabled = value;
                return;
            }
            if (_enabled == value)
                return;
            _enabled = value;
            if (!IsDestroyed && Owner is { } owner)
                ObjectLifeCycle.Refresh(owner, this);
        }
    }

    public override bool EnabledSelf => Enabled;
}
