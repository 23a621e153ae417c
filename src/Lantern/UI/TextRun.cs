using System.Numerics;

namespace Lantern.UI;

/// <summary>Consecutive characters of one line in one colour; <see cref="Position"/> is its top-left corner in the label's local space.</summary>
public readonly record struct TextRun(string Text, Color Color, Vector2 Position, float Width);
