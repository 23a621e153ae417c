using System.Numerics;
using Lantern.Physics2D;

namespace Lantern.Tests.Physics2D;

/// <summary>Helpers for physics tests: objects with colliders and bodies, and single physics steps.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected PhysicsTest() => ContactLog.Clear();

    protected static T Collider<T>(string name, float x, float y, BodyKind? body = null, bool trigger = false, bool log = false)
        where T : Collider2D
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, y, 0);
        if (body is { } kind)
            obj.AddComponent<Body2D>().Kind = kind;
        var collider = obj.AddComponent<T>();
        collider.IsTrigger = trigger;
        if (log)
            obj.AddComponent<ContactLog>();
        return collider;
    }

    /// <summary>Runs one frame of exactly one physics step, numbered for the journal.</summary>
    protected static void PhysicsStep()
    {
        ContactLog.Step++;
        Engine.Step(Time.FixedDeltaTime);
    }

    protected static void PhysicsSteps(int count)
    {
        for (var i = 0; i < count; i++)
            PhysicsStep();
    }
}
