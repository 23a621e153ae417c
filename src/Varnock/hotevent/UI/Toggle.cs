using Varnock.Pro.Runtime.Core;

namespace Varnock.Pro.Runtime.UI;

/// <summary>
/// The engine's toggle, also passing its new state to the hot methods named by <see cref="hotEvents"/>
/// whenever it changes, in list order. Each event is bound once, when the toggle is created, after its
/// class binding.
/// </summary>
public class Toggle : Lantern.UI.Toggle
{
    public List<ToggleHotEvent> hotEvents = new();

    protected override void OnComponentAwake()
    {
        base.OnComponentAwake();
        HotEventBinding.Run(SetUp, this);
    }

    private Task SetUp() => HotEventBinding.BindValueEvents(hotEvents, ValueChanged);
}
