using System.Numerics;

namespace Lantern.UI;

/// <summary>
/// One laid-out line: its top-left corner in local space, size, the range of plain (tag-free) text it
/// shows and its colour runs.
/// </summary>
public sealed record TextLine(Vector2 Position, float Width, float Height, int Start, int Length, IReadOnlyList<TextRun> Runs);
