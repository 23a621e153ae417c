namespace Lantern.Assets;

/// <summary>A state of an animator controller: a clip played at a speed.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed);
