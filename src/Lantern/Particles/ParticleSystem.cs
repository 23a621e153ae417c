using System.Numerics;
using System.Runtime.InteropServices;
using Lantern.Assets;
using Lantern.Rendering;

namespace Lantern.Particles;

/// <summary>
/// Emits sprite particles from its object and moves them; renderers draw <see cref="Particles"/> with
/// <see cref="Sprite"/>. Each frame, in the animation phase:
/// <list type="number">
/// <item>live particles age, and those past their lifetime go; the others feel gravity, move and take their colour over lifetime;</item>
/// <item>while playing, new particles are emitted: <see cref="EmissionRate"/> per second plus the bursts whose time came, up to <see cref="MaxParticles"/>;</item>
/// <item>at the end of <see cref="Duration"/> a looping system starts its next cycle; another stops emitting.</item>
/// </list>
/// New particles start at the object's position (within <see cref="EmitRadius"/>), heading along the
/// object's up axis turned at random within <see cref="SpreadAngle"/>.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public Sprite? Sprite;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;

    public bool Loop = true;

    /// <summary>Starts playing whenever the component is enabled.</summary>
    public bool PlayOnAwake = true;

    public int MaxParticles = 1000;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 10f;

    public ParticleBurst[] Bursts = [];

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime = 1f;

    /// <summary>World units per second at emission.</summary>
    public FloatRange StartSpeed = 1f;

    /// <summary>Width and height in world units.</summary>
    public FloatRange StartSize = 0.25f;

    public Color StartColor = Color.White;

    /// <summary>Colours spread evenly over each particle's life, multiplied into its start colour; none keeps the start colour.</summary>
    public Color[] ColorOverLifetime = [];

    /// <summary>Acceleration of every particle, world units per second squared.</summary>
    public Vector2 Gravity;

    /// <summary>Degrees of spread around the up axis (360 emits in every direction).</summary>
    public float SpreadAngle = 30f;

    public float EmitRadius;

    /// <summary>True: particles stay where they were emitted when the object moves. False: they move with it.</summary>
    public bool WorldSpace = true;

    public bool UnscaledTime;

    /// <summary>Seed of the random values; 0 picks a new seed at each play.</summary>
    public int RandomSeed;

    private readonly List<Particle> _particles = new();
    private Random _random = new();
    private float _playTime;
    private float _emitCarry;
    private bool _atStart;

    /// <summary>True from <see cref="Play"/> until the system stops emitting.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsRunning => IsPlaying || _particles.Count > 0;

    public int ParticleCount => _particles.Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => Duration > 0 && Loop ? _playTime % Duration : _playTime;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => CollectionsMarshal.AsSpan(_particles);

    public override Rect WorldBounds
    {
        get
        {
            if (_particles.Count == 0)
                return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in _particles)
            {
                var w = WorldPosition(p);
                var half = new Vector2(p.Size / 2);
                min = Vector2.Min(min, new Vector2(w.X, w.Y) - half);
                max = Vector2.Max(max, new Vector2(w.X, w.Y) + half);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Starts emitting from the beginning of a cycle; no effect while already playing.</summary>
    public void Play()
    {
        if (IsPlaying)
            return;
        IsPlaying = true;
        _playTime = 0;
        _emitCarry = 0;
        _atStart = true;
        _random = RandomSeed != 0 ? new Random(RandomSeed) : new Random();
    }

    /// <summary>Stops emitting; the particles live out their lifetime unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++)
            _particles.Add(NewParticle());
    }

    /// <summary>Where a particle is in the world (at the object's depth).</summary>
    public Vector3 WorldPosition(in Particle particle)
    {
        if (WorldSpace)
            return new Vector3(particle.Position, Transform.Position.Z);
        return Transform.TransformPoint(new Vector3(particle.Position, 0));
    }

    /// <summary>Advances by the frame's time (see the order on this class).</summary>
    internal void Advance(float delta, float unscaledDelta)
    {
        var dt = UnscaledTime ? unscaledDelta : delta;
        if (dt <= 0)
            return;
        Simulate(dt);
        if (IsPlaying)
            EmitFor(dt);
    }

    protected internal override void OnComponentEnable()
    {
        base.OnComponentEnable();
        ParticleRunner.Instance.Add(this);
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnComponentDisable()
    {
        base.OnComponentDisable();
        ParticleRunner.Instance.Remove(this);
        Stop(clear: true);
    }

    private void Simulate(float dt)
    {
        var span = CollectionsMarshal.AsSpan(_particles);
        var kept = 0;
        for (var i = 0; i < span.Length; i++)
        {
            var p = span[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Color = p.StartColor * ColourAt(p.Age / p.Lifetime);
            span[kept++] = p;
        }
        _particles.RemoveRange(kept, _particles.Count - kept);
    }

    private void EmitFor(float dt)
    {
        var from = _playTime;
        var to = from + dt;
        var cycleLength = Duration > 0 ? Duration : 0;
        var emittingUntil = Loop || cycleLength == 0 ? to : MathF.Min(to, cycleLength);

        _emitCarry += EmissionRate * MathF.Max(0, emittingUntil - from);
        var fromRate = (int)_emitCarry;
        _emitCarry -= fromRate;
        Emit(fromRate);
        EmitBursts(from, to, cycleLength);

        _playTime = to;
        _atStart = false;
        if (!Loop && to >= cycleLength)
            IsPlaying = false;
    }

    private void EmitBursts(float from, float to, float cycleLength)
    {
        // A scene file may leave the list null, as it may the colour keys.
        if (Bursts is not { Length: > 0 })
            return;
        var lastCycle = Loop && cycleLength > 0 ? (int)MathF.Floor(to / cycleLength) : 0;
        var firstCycle = Loop && cycleLength > 0 ? (int)MathF.Floor(from / cycleLength) : 0;
        for (var k = firstCycle; k <= lastCycle; k++)
        {
            foreach (var burst in Bursts)
            {
                var t = burst.Time + k * cycleLength;
                if ((t > from || (_atStart && t >= from)) && t <= to && (Loop || burst.Time <= cycleLength))
                    Emit(burst.Count);
            }
        }
    }

    private Particle NewParticle()
    {
        var lifetime = MathF.Max(StartLifetime.Pick(_random), 1e-4f);
        var up = WorldSpace ? Transform.Up : Vector3.UnitY;
        var heading = MathF.Atan2(up.Y, up.X) + (_random.NextSingle() - 0.5f) * SpreadAngle * MathF.PI / 180f;
        var speed = StartSpeed.Pick(_random);
        var offset = Vector2.Zero;
        if (EmitRadius > 0)
        {
            var angle = _random.NextSingle() * 2 * MathF.PI;
            var distance = EmitRadius * MathF.Sqrt(_random.NextSingle());
            offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
        }
        var origin = WorldSpace ? new Vector2(Transform.Position.X, Transform.Position.Y) : Vector2.Zero;
        return new Particle
        {
            Position = origin + offset,
            Velocity = new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * speed,
            Lifetime = lifetime,
            Size = StartSize.Pick(_random),
            StartColor = StartColor,
            Color = StartColor * ColourAt(0),
        };
    }

    private Color ColourAt(float life)
    {
        var keys = ColorOverLifetime;
        if (keys is not { Length: > 0 })
            return Color.White;
        if (keys.Length == 1)
            return keys[0];
        var x = Math.Clamp(life, 0, 1) * (keys.Length - 1);
        var i = Math.Min((int)x, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], x - i);
    }
}
