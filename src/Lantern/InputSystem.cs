namespace Lantern;

/// <summary>Latches <see cref="Input"/> at the start of phase 2; registered when <see cref="Input"/> is first used.</summary>
internal sealed class InputSystem : EngineSystem
{
    public static readonly InputSystem Instance = new();

    private InputSystem()
    {
    }

    public override int Order => Input.LatchOrder;

    protected internal override void PollInput() => Input.Latch();

    protected internal override void OnEngineReset() => Input.Clear();
}
