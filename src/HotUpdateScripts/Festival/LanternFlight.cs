using System.Numerics;

namespace HotUpdateScripts.Festival;

/// <summary>How one lantern flies, drawn at random when it spawns.</summary>
/// <param name="Start">Where it starts, below the sky, in world units.</param>
/// <param name="Speed">Rising speed in units per second.</param>
/// <param name="SwayWidth">How far it sways to each side, in units.</param>
/// <param name="SwayRate">Sway cycles per second.</param>
/// <param name="Phase">Where in its sway it starts, in radians.</param>
/// <param name="Size">Its scale: smaller lanterns read as farther away.</param>
public readonly record struct LanternFlight(Vector2 Start, float Speed, float SwayWidth, float SwayRate, float Phase, float Size);
