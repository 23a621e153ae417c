using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lantern;
using Lantern.Physics2D;

namespace Bench;

/// <summary>
/// One frame of one physics step with 50 trigger zones, 50 dynamic bodies and 50 walls, gravity off:
/// the bodies rest apart from the zones, or each inside its zone (trigger stays every step).
/// </summary>
[MemoryDiagnoser]
public class PhysicsContactBenchmark
{
    [Params(false, true)]
    public bool Touching { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        PhysicsWorld.Gravity = Vector2.Zero;
        for (var i = 0; i < 50; i++)
        {
            Collider<BoxCollider2D>("zone", i * 10, 0, trigger: true).Size = new Vector2(2, 2);
            Collider<CircleCollider2D>("ball", i * 10 + (Touching ? 0 : 5), 0, BodyKind.Dynamic);
            Collider<BoxCollider2D>("wall", i * 10, 50);
        }
        for (var i = 0; i < 5; i++)
            Engine.Step(Time.FixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark]
    public void PhysicsFrame() => Engine.Step(Time.FixedDeltaTime);

    private static T Collider<T>(string name, float x, float y, BodyKind? body = null, bool trigger = false) where T : Collider2D
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, y, 0);
        if (body is { } kind)
            obj.AddComponent<Body2D>().Kind = kind;
        var collider = obj.AddComponent<T>();
        collider.IsTrigger = trigger;
        return collider;
    }
}
