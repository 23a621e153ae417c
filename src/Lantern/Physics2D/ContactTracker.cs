using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Lantern.Physics2D;

/// <summary>
/// Finds which colliders touch after a physics step and tells the script components of both objects
/// (and of a body's object when its collider sits on a child). A pair gets Enter in the first step it
/// touches, Stay in each following step and Exit in the first step it no longer does (also when a
/// collider was disabled or destroyed). Per step, in this order: trigger exits, enters, stays; then
/// collision exits, enters, stays; so a script tracking one zone sees the old one left before the new one entered.
/// Within each group pairs come in the order their colliders were made (by instance id).
/// Triggers meet any collider when at least one of the two moves with a kinematic or dynamic body.
/// </summary>
internal sealed class ContactTracker
{
    private PairSet _triggers = new();
    private PairSet _collisions = new();

    public bool HasPairs => _triggers.Count > 0 || _collisions.Count > 0;

    public void Update(PhysicsSystem2D system)
    {
        var triggers = FindTriggers(system);
        var collisions = FindCollisions(system.World);
        triggers.Sort();
        collisions.Sort();
        var (oldTriggers, oldCollisions) = (_triggers, _collisions);
        _triggers = triggers;
        _collisions = collisions;
        DeliverTriggers(oldTriggers, triggers);
        DeliverCollisions(oldCollisions, collisions);
    }

    public void Clear()
    {
        _triggers = new PairSet();
        _collisions = new PairSet();
    }

    private static PairSet FindTriggers(PhysicsSystem2D system)
    {
        var found = new PairSet();
        foreach (var trigger in system.Colliders)
        {
            if (!trigger.IsTrigger)
                continue;
            foreach (var fixture in trigger.Fixtures)
            {
                fixture.Body.GetTransform(out var xfA);
                for (var i = 0; i < fixture.ProxyCount; i++)
                {
                    var proxy = fixture.Proxies[i];
                    system.World.QueryAABB(other =>
                    {
                        TryAddTrigger(system, found, trigger, fixture, proxy.ChildIndex, xfA, other);
                        return true;
                    }, ref proxy.AABB);
                }
            }
        }
        return found;
    }

    private static void TryAddTrigger(PhysicsSystem2D system, PairSet found, Collider2D trigger, Fixture fixture, int child, AetherTransform xfA,
        Fixture otherFixture)
    {
        if (otherFixture.Tag is not Collider2D other || other == trigger || otherFixture.Body == fixture.Body)
            return;
        if (fixture.Body.BodyType == BodyType.Static && otherFixture.Body.BodyType == BodyType.Static)
            return;
        if (!system.LayersCollide(trigger.SceneObject.Layer, other.SceneObject.Layer) || found.Contains(ContactPair.KeyOf(trigger, other)))
            return;
        otherFixture.Body.GetTransform(out var xfB);
        for (var j = 0; j < otherFixture.Shape.ChildCount; j++)
        {
            if (Collision.TestOverlap(fixture.Shape, child, otherFixture.Shape, j, ref xfA, ref xfB))
            {
                found.Add(ContactPair.Of(trigger, fixture.Body.Tag as Body2D, other, otherFixture.Body.Tag as Body2D));
                return;
            }
        }
    }

    private static PairSet FindCollisions(World world)
    {
        var found = new PairSet();
        foreach (var contact in world.ContactList)
        {
            if (!contact.IsTouching || !contact.Enabled)
                continue;
            if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
                continue;
            contact.GetWorldManifold(out var normal, out var points);
            var pair = found.Get(ContactPair.KeyOf(a, b));
            if (pair is null)
            {
                pair = ContactPair.Of(a, contact.FixtureA.Body.Tag as Body2D, b, contact.FixtureB.Body.Tag as Body2D);
                pair.Normal = pair.A == a ? normal.ToNumerics() : -normal.ToNumerics();
                found.Add(pair);
            }
            for (var k = 0; k < contact.Manifold.PointCount; k++)
                pair.Points.Add(points[k].ToNumerics());
        }
        return found;
    }

    private static void DeliverTriggers(PairSet before, PairSet now)
    {
        foreach (var pair in before.Items.Where(p => !now.Contains(p)).ToArray())
            SendBoth(pair, "OnTriggerExit2D");
        foreach (var pair in now.Items.Where(p => !before.Contains(p)).ToArray())
            SendBoth(pair, "OnTriggerEnter2D");
        foreach (var pair in now.Items.Where(before.Contains).ToArray())
            SendBoth(pair, "OnTriggerStay2D");
    }

    private static void DeliverCollisions(PairSet before, PairSet now)
    {
        foreach (var pair in before.Items.Where(p => !now.Contains(p)).ToArray())
            SendCollision(pair, "OnCollisionExit2D", ended: true);
        foreach (var pair in now.Items.Where(p => !before.Contains(p)).ToArray())
            SendCollision(pair, "OnCollisionEnter2D", ended: false);
        foreach (var pair in now.Items.Where(before.Contains).ToArray())
            SendCollision(pair, "OnCollisionStay2D", ended: false);
    }

    private static void SendBoth(ContactPair pair, string name)
    {
        Send(pair.A, pair.BodyA, name, pair.B);
        Send(pair.B, pair.BodyB, name, pair.A);
    }

    private static void SendCollision(ContactPair pair, string name, bool ended)
    {
        var points = ended ? [] : pair.Points.ToArray();
        var normal = ended ? Vector2.Zero : pair.Normal;
        var relative = VelocityOf(pair.BodyA) - VelocityOf(pair.BodyB);
        Send(pair.A, pair.BodyA, name, new Collision2D(pair.A, pair.B, points, -normal, relative));
        Send(pair.B, pair.BodyB, name, new Collision2D(pair.B, pair.A, points, normal, -relative));
    }

    private static Vector2 VelocityOf(Body2D? body) => body is { IsDestroyed: false } ? body.Velocity : Vector2.Zero;

    private static void Send<T>(Collider2D receiver, Body2D? body, string name, T arg)
    {
        var own = receiver.SceneObject;
        Deliver(own, name, arg);
        if (body is { IsDestroyed: false } && body.SceneObject != own)
            Deliver(body.SceneObject, name, arg);
    }

    private static void Deliver<T>(SceneObject target, string name, T arg)
    {
        if (!target.ActiveInHierarchy)
            return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is ScriptComponent { IsActiveAndEnabled: true } script)
                script.Notify(name, arg);
        }
    }

    /// <summary>Pairs in the order found, looked up by their collider ids.</summary>
    private sealed class PairSet
    {
        private readonly Dictionary<(int, int), ContactPair> _byKey = new();
        private readonly List<ContactPair> _items = new();

        public int Count => _items.Count;

        public IReadOnlyList<ContactPair> Items => _items;

        public bool Contains((int, int) key) => _byKey.ContainsKey(key);

        public bool Contains(ContactPair pair) => _byKey.ContainsKey(ContactPair.KeyOf(pair.A, pair.B));

        public ContactPair? Get((int, int) key) => _byKey.GetValueOrDefault(key);

        public void Sort() => _items.Sort(static (x, y) => ContactPair.KeyOf(x.A, x.B).CompareTo(ContactPair.KeyOf(y.A, y.B)));

        public void Add(ContactPair pair)
        {
            _byKey.Add(ContactPair.KeyOf(pair.A, pair.B), pair);
            _items.Add(pair);
        }
    }
}
