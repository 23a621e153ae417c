namespace Lantern;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Switches the component; disabling runs its disable notification at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!IsDestroyed)
                Owner?.RefreshComponent(this);
        }
    }

    public override bool EnabledSelf => _enabled;
}
