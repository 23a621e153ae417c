using Varnock.Pro.Runtime.Core;

namespace Varnock.Pro.Runtime.UI;

/// <summary>
/// The engine's button, also calling the hot methods named by <see cref="hotEvents"/> on each click,
/// in list order. Each event is bound once, when the button is created, after its class binding; the
/// configured arguments are converted then and passed unchanged to every call.
/// </summary>
public class Button : Lantern.UI.Button
{
    public List<ComplexHotEvent> hotEvents = new();

    protected override void OnComponentAwake()
    {
        base.OnComponentAwake();
        HotEventBinding.Run(SetUp, this);
    }

    private async Task SetUp()
    {
        foreach (var hotEvent in hotEvents.ToArray())
        {
            if (hotEvent is not null && await HotEventBinding.BindWithArguments(hotEvent, this) is { } call)
                Clicked.AddListener(call);
        }
    }
}
