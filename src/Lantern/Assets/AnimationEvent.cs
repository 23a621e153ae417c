namespace Lantern.Assets;

/// <summary>A call, at a time of an animation clip, of a method by name on the animated object's script components.</summary>
public sealed record AnimationEvent
{
    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; init; }

    public string Function { get; init; } = string.Empty;

    public string? StringParameter { get; init; }

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }
}
