/*
 * Tests ParticleSystem by stepping the engine in fixed frames and comparing particle counts,
 * motion and colour with values worked out by hand. The System helper configures a system while
 * its object is inactive and then activates it, so the settings are in place before it begins to
 * play. Most counts follow from rate times frame time, with the fraction carried over to the next
 * frame. Tests that need exact control turn off PlayOnAwake and call Emit or Play.
 */
using System.Numerics;
using Lantern.Particles;

namespace Lantern.Tests.Particles;

public class ParticleSystemTests : EngineTest
{
    // A frame time that adds up exactly in binary floating point.
    private const float Frame = 0.125f;

    [Fact]
    public void A_steady_rate_fills_up_to_rate_times_lifetime()
    {
        var system = System(s =>
        {
            s.EmissionRate = 10;
            s.StartLifetime = 1;
        });

        var counts = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            Engine.Step(Frame);
            counts.Add(system.ParticleCount);
        }

        // 1.25 particles per frame; from frame 9 on, the particles of eight frames before die.
        Assert.Equal([1, 2, 3, 5, 6, 7, 8, 10, 10, 10, 10, 10], counts);
    }

    /// <summary>
    /// A burst fires in the frame whose end reaches its time. Frames last 0.125 s, so the burst at
    /// 0.5 s adds 3 in frame 4. When looping, the next cycle begins at 1 s, so frame 8 adds 5 again
    /// (8 to 13) and frame 12 adds 3 (13 to 16). Without a loop the count stays at 8 and playing
    /// ends.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 5, 5, 5, 8, 8, 8, 8, 13, 13, 13, 13, 16 })]
    [InlineData(false, new[] { 5, 5, 5, 8, 8, 8, 8, 8, 8, 8, 8, 8 })]
    public void Bursts_fire_at_their_time_in_every_cycle_of_a_loop(bool loop, int[] expected)
    {
        var system = System(s =>
        {
            s.EmissionRate = 0;
            // Outlives the 1.5 s that are stepped, so no death hides a burst in the counts.
            s.StartLifetime = 10;
            s.Duration = 1;
            s.Loop = loop;
            s.Bursts = [new ParticleBurst(0, 5), new ParticleBurst(0.5f, 3)];
        });

        var counts = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            Engine.Step(Frame);
            counts.Add(system.ParticleCount);
        }

        Assert.Equal(expected, counts);
        Assert.Equal(loop, system.IsPlaying);
    }

    [Fact]
    public void Max_particles_caps_emission()
    {
        var system = System(s =>
        {
            s.MaxParticles = 4;
            s.Bursts = [new ParticleBurst(0, 10)];
            s.EmissionRate = 100;
        });

        Engine.Step(Frame);
        // The burst alone exceeds the cap in the first frame; this one checks that the steady
        // rate, 12.5 particles per frame, does not pass it either.
        Engine.Step(Frame);

        Assert.Equal(4, system.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_live_out_clear_removes_them_and_play_restarts()
    {
        var system = System(s =>
        {
            // 8 per second is exactly one particle per frame, and a lifetime of 0.5 s is four
            // frames.
            s.EmissionRate = 8;
            s.StartLifetime = 0.5f;
            s.PlayOnAwake = false;
        });
        Engine.Step(Frame);
        Assert.Equal((false, 0), (system.IsPlaying, system.ParticleCount));

        system.Play();
        Engine.Step(Frame);
        Engine.Step(Frame);
        system.Stop();
        // Stop ends emission only. IsPlaying turns false at once, while IsRunning stays true until
        // the last particle dies.
        Assert.Equal((false, true, 2), (system.IsPlaying, system.IsRunning, system.ParticleCount));
        // Four frames are a whole lifetime, so both particles are gone afterwards.
        for (var i = 0; i < 4; i++)
            Engine.Step(Frame);
        Assert.Equal((0, false), (system.ParticleCount, system.IsRunning));

        system.Play();
        Engine.Step(Frame);
        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
        // Emit works on a stopped system. The new particles are there to show that deactivating
        // the object removes them.
        system.Emit(3);
        system.SceneObject.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Particles_move_with_gravity_and_take_their_colour_over_lifetime()
    {
        var system = System(s =>
        {
            s.PlayOnAwake = false;
            s.StartSpeed = 2;
            // Without spread the particle leaves straight up, so gravity acts along its path and X
            // stays at 3.
            s.SpreadAngle = 0;
            s.StartLifetime = 1;
            s.Gravity = new Vector2(0, -4);
            s.StartColor = Color.Red;
            s.ColorOverLifetime = [Color.White, Color.Clear];
        });
        system.Transform.Position = new Vector3(3, 1, 2);
        system.Emit(1);

        Engine.Step(0.25f);
        Engine.Step(0.25f);

        var p = system.Particles[0];
        // Semi-implicit steps: velocity 2 -> 1 -> 0, position 1 -> 1.25 -> 1.25.
        Assert.Equal(0, p.Velocity.Length(), 5);
        Assert.Equal(3, p.Position.X, 5);
        Assert.Equal(1.25f, p.Position.Y, 5);
        // At age 0.5 of 1 the gradient is halfway from White to Clear, 0.5 in each channel;
        // multiplied by the red start colour this gives (0.5, 0, 0, 0.5).
        Assert.Equal(new Color(0.5f, 0, 0, 0.5f), p.Color);
        // Particles move in the plane; their depth is taken from the object's transform.
        Assert.Equal(2, system.WorldPosition(p).Z);
        Assert.Equal(0.5f, p.Age);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 10f)]
    public void Local_particles_follow_the_object_and_world_particles_stay(bool worldSpace, float expectedX)
    {
        var system = System(s =>
        {
            s.PlayOnAwake = false;
            s.StartSpeed = 0;
            s.WorldSpace = worldSpace;
        });
        system.Emit(1);

        // Moved after the particle was born at x = 0. In world space it stays there; in local
        // space it is carried along to 10, and the bounds have to agree in both cases.
        system.Transform.Position = new Vector3(10, 0, 0);
        Engine.Step(Frame);

        Assert.Equal(expectedX, system.WorldPosition(system.Particles[0]).X);
        Assert.Equal(expectedX, system.WorldBounds.Center.X, 4);
    }

    [Fact]
    public void A_seed_makes_the_random_values_repeat()
    {
        ParticleSystem Seeded() => System(s =>
        {
            s.RandomSeed = 42;
            s.StartSpeed = new FloatRange(1, 5);
            s.StartSize = new FloatRange(0.1f, 1);
            s.SpreadAngle = 360;
            s.EmitRadius = 2;
            s.Bursts = [new ParticleBurst(0, 20)];
        });
        // Two separate systems with the same seed must match particle by particle, so neither may
        // draw from a random source they share.
        var a = Seeded();
        var b = Seeded();

        Engine.Step(Frame);

        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        // Guards the comparison above, which would also hold if the ranges were ignored and the
        // particles were identical.
        Assert.True(a.Particles.ToArray().Select(p => p.Size).Distinct().Count() > 1);
        Assert.All(a.Particles.ToArray(), p => Assert.InRange(p.Velocity.Length(), 1, 5));
    }

    /// <summary>
    /// Null lists in a scene file have to act like empty ones. With Duration 0.5 and a rate of 8,
    /// one particle appears in each of the first four frames; the fifth adds none because the cycle
    /// is over.
    /// </summary>
    [Fact]
    public void A_scene_file_with_null_lists_gives_a_system_that_runs_its_cycle()
    {
        var obj = Lantern.Serialization.SceneFile.Parse("""
            { "objects": [ { "id": 1, "name": "sparks", "components": [ { "type": "Lantern.Particles.ParticleSystem",
              "fields": { "Bursts": null, "ColorOverLifetime": null, "Loop": false, "Duration": 0.5, "EmissionRate": 8 } } ] } ] }
            """, "Assets/Sparks.prefab").Instantiate()!;
        var system = obj.GetComponent<ParticleSystem>()!;

        for (var i = 0; i < 5; i++)
            Engine.Step(Frame);

        Assert.Empty(Errors);
        Assert.Equal(4, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    /// <summary>
    /// Adding the component to an inactive object delays its awakening until SetActive(true).
    /// Otherwise PlayOnAwake, the seed and the bursts could be read before setUp has changed them.
    /// </summary>
    private static ParticleSystem System(Action<ParticleSystem> setUp)
    {
        var obj = new SceneObject("sparks");
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        setUp(system);
        obj.SetActive(true);
        return system;
    }
}
