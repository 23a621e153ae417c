using Varnock.Pro.Runtime.Core;

namespace Varnock.Pro.Runtime.UI;

/// <summary>
/// The engine's dropdown, also passing its new chosen index to the hot methods named by <see cref="hotEvents"/>
/// whenever it changes, in list order. Each event is bound once, when the dropdown is created, after its
/// class binding.
/// </summary>
public class Dropdown : Lantern.UI.Dropdown
{
    public List<DropdownHotEvent> hotEvents = new();

    protected override void OnComponentAwake()
    {
        base.OnComponentAwake();
        HotEventBinding.Run(SetUp, this);
    }

    private Task SetUp() => HotEventBinding.BindValueEvents(hotEvents, ValueChanged);
}
