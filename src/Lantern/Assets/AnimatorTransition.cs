namespace Lantern.Assets;

/// <summary>A transition between two states, taken when all its conditions hold (and, with an exit time, once that part of the clip played).</summary>
public sealed record AnimatorTransition
{
    /// <summary>The source state; empty means any state.</summary>
    public string From { get; init; } = string.Empty;

    public string To { get; init; } = string.Empty;

    public bool HasExitTime { get; init; }

    /// <summary>Normalised time (1 = the clip's end) at which an exit-time transition may be taken.</summary>
    public float ExitTime { get; init; } = 1f;

    public List<AnimatorCondition> Conditions { get; init; } = new();
}
