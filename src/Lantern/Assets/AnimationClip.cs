/*
 * Holds a clip's keyframes and events sorted by time, so the animator can stop scanning frames at
 * the first one later than the current time.
 */
namespace Lantern.Assets;

/// <summary>Sprite-frame animation data with events; the animator plays it.</summary>
public sealed class AnimationClip : Asset
{
    public AnimationClip(string name, float frameRate, bool loop, float length, IReadOnlyList<SpriteKeyframe> frames, IReadOnlyList<AnimationEvent> events)
        : base(name)
    {
        // Written as a negated test so that NaN is refused as well.
        if (!(frameRate > 0))
            throw new ArgumentOutOfRangeException(nameof(frameRate), $"Animation clip '{name}': frame rate {frameRate} is not positive.");
        FrameRate = frameRate;
        Loop = loop;
        Frames = frames.OrderBy(f => f.Time).ToArray();
        Events = events.OrderBy(e => e.Time).ToArray();
        // Without a positive length, the last sprite gets one frame of its own: a last key at 0.5
        // s at 10 frames per second gives 0.6 s.
        Length = length > 0 ? length : (Frames.Count == 0 ? 0 : Frames[^1].Time + 1f / frameRate);
    }

    public override AssetType Type => AssetType.AnimationClip;

    public float FrameRate { get; }

    public bool Loop { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Keyframes by time.</summary>
    public IReadOnlyList<SpriteKeyframe> Frames { get; }

    /// <summary>Events by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }
}
