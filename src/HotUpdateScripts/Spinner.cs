using System.Numerics;
using Varnock.Core;

namespace HotUpdateScripts;

/// <summary>A sample behaviour: turns its object about the Z axis by <see cref="degreesPerSecond"/> while it is active.</summary>
public sealed class Spinner : VarnockBehaviour
{
    /// <summary>Turning speed, set from the scene's ClassBind data.</summary>
    public float degreesPerSecond = 90;

    /// <summary>Frames this spinner has turned in.</summary>
    public int Turns { get; private set; }

    private bool _started;

    /// <summary>True once <c>Start</c> ran.</summary>
    public bool Started => _started;

    private void Start() => _started = true;

    private void Update()
    {
        Turns++;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * MathF.PI / 180 * Lantern.Time.DeltaTime);
    }
}
