using System.Numerics;

namespace Lantern.UI;

/// <summary>A vertex of UI geometry: position in the graphic's local space, texture coordinate across its sprite (0..1, origin bottom-left) and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
