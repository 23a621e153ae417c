namespace Lantern.Assets;

/// <summary>A sprite shown from <paramref name="Time"/> seconds of a clip until the next keyframe.</summary>
public readonly record struct SpriteKeyframe(float Time, Sprite? Sprite);
