namespace Lantern.Assets;

/// <summary>One condition of a transition: a parameter tested against a threshold.</summary>
public sealed record AnimatorCondition
{
    public string Parameter { get; init; } = string.Empty;

    public AnimatorConditionMode Mode { get; init; }

    public float Threshold { get; init; }
}
