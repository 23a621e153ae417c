using Varnock.Pro.Runtime.Core;

namespace Varnock.Pro.Runtime.UI;

/// <summary>
/// The engine's input field, also passing its text to the hot methods of <see cref="hotOnValueChanged"/>
/// when the text changes and of <see cref="hotOnEndEdit"/> when editing ends, each list in order. The
/// events are bound once, when the field is created, after their class binding: the first list, then the second.
/// </summary>
public class InputField : Lantern.UI.InputField
{
    public List<InputFieldHotEvent> hotOnValueChanged = new();

    public List<InputFieldHotEvent> hotOnEndEdit = new();

    protected override void OnComponentAwake()
    {
        base.OnComponentAwake();
        HotEventBinding.Run(SetUp, this);
    }

    private async Task SetUp()
    {
        await HotEventBinding.BindValueEvents(hotOnValueChanged, ValueChanged);
        await HotEventBinding.BindValueEvents(hotOnEndEdit, EndEdit);
    }
}
