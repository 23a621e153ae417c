using System.Numerics;

namespace Lantern;

/// <summary>One finger on the screen: its id, screen position (pixels, origin bottom-left), movement since the last frame and phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
