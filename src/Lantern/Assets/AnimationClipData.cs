namespace Lantern.Assets;

/// <summary>An animation clip as stored in a bundle (JSON): sprite keyframes and events.</summary>
public sealed record AnimationClipData
{
    public float FrameRate { get; init; } = 12f;

    public bool Loop { get; init; } = true;

    /// <summary>Length in seconds; 0 means one frame after the last keyframe.</summary>
    public float Length { get; init; }

    public List<SpriteKeyframeData> Frames { get; init; } = new();

    public List<AnimationEvent> Events { get; init; } = new();
}
