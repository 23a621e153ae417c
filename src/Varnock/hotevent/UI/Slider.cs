using Varnock.Pro.Runtime.Core;

namespace Varnock.Pro.Runtime.UI;

/// <summary>
/// The engine's slider, also passing its new value to the hot methods named by <see cref="hotEvents"/>
/// whenever it changes, in list order. Each event is bound once, when the slider is created, after its
/// class binding.
/// </summary>
public class Slider : Lantern.UI.Slider
{
    public List<SliderHotEvent> hotEvents = new();

    protected override void OnComponentAwake()
    {
        base.OnComponentAwake();
        HotEventBinding.Run(SetUp, this);
    }

    private Task SetUp() => HotEventBinding.BindValueEvents(hotEvents, ValueChanged);
}
