namespace Lantern.Assets;

/// <summary>A state as stored: the asset path of its clip.</summary>
public sealed record AnimatorStateData
{
    public string Name { get; init; } = string.Empty;

    /// <summary>Asset path of the animation clip; empty for a state without clip.</summary>
    public string Clip { get; init; } = string.Empty;

    public float Speed { get; init; } = 1f;
}
