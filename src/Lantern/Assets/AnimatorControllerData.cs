namespace Lantern.Assets;

/// <summary>An animator controller as stored in a bundle (JSON).</summary>
public sealed record AnimatorControllerData
{
    /// <summary>The state entered first; empty means the first state.</summary>
    public string DefaultState { get; init; } = string.Empty;

    public List<AnimatorParameter> Parameters { get; init; } = new();

    public List<AnimatorStateData> States { get; init; } = new();

    public List<AnimatorTransition> Transitions { get; init; } = new();
}
