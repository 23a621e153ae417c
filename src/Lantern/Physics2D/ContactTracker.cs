using System.Buffers;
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
    // Two sets of each kind, swapped every step, so a step allocates nothing for the bookkeeping.
    private PairSet _triggers = new();
    private PairSet _collisions = new();
    private PairSet _earlierTriggers = new();
    private PairSet _earlierCollisions = new();

    // The trigger query under way: its callback is made once and reads these.
    private readonly QueryReportFixtureDelegate _triggerQuery;
    private PhysicsSystem2D? _querySystem;
    private PairSet? _queryFound;
    private Collider2D? _queryTrigger;
    private Fixture? _queryFixture;
    private int _queryChild;
    private AetherTransform _queryTransform;

    public ContactTracker() => _triggerQuery = TryAddTrigger;

    public bool HasPairs => _triggers.Count > 0 || _collisions.Count > 0;

    public void Update(PhysicsSystem2D system)
    {
        var (before, beforeCollisions) = (_triggers, _collisions);
        var (triggers, collisions) = (_earlierTriggers, _earlierCollisions);
        triggers.Clear();
        collisions.Clear();
        FindTriggers(system, triggers);
        FindCollisions(system.World, collisions);
        triggers.Sort();
        collisions.Sort();
        (_triggers, _collisions, _earlierTriggers, _earlierCollisions) = (triggers, collisions, before, beforeCollisions);
        DeliverTriggers(before, triggers);
        DeliverCollisions(beforeCollisions, collisions);
    }

    public void Clear()
    {
        _triggers.Clear();
        _collisions.Clear();
        _earlierTriggers.Clear();
        _earlierCollisions.Clear();
    }

    private void FindTriggers(PhysicsSystem2D system, PairSet found)
    {
        _querySystem = system;
        _queryFound = found;
        var colliders = system.Colliders;
        for (var c = 0; c < colliders.Count; c++)
        {
            var trigger = colliders[c];
            if (!trigger.IsTrigger)
                continue;
            foreach (var fixture in trigger.Fixtures)
            {
                _queryTrigger = trigger;
                _queryFixture = fixture;
                fixture.Body.GetTransform(out _queryTransform);
                for (var i = 0; i < fixture.ProxyCount; i++)
                {
                    var proxy = fixture.Proxies[i];
                    _queryChild = proxy.ChildIndex;
                    system.World.QueryAABB(_triggerQuery, ref proxy.AABB);
                }
            }
        }
        _querySystem = null;
        _queryFound = null;
        _queryTrigger = null;
        _queryFixture = null;
    }

    private bool TryAddTrigger(Fixture otherFixture)
    {
        var (system, found, trigger, fixture) = (_querySystem!, _queryFound!, _queryTrigger!, _queryFixture!);
        if (otherFixture.Tag is not Collider2D other || other == trigger || otherFixture.Body == fixture.Body)
            return true;
        if (fixture.Body.BodyType == BodyType.Static && otherFixture.Body.BodyType == BodyType.Static)
            return true;
        if (!system.LayersCollide(trigger.SceneObject.Layer, other.SceneObject.Layer) || found.Contains(ContactPair.KeyOf(trigger, other)))
            return true;
        otherFixture.Body.GetTransform(out var xfB);
        for (var j = 0; j < otherFixture.Shape.ChildCount; j++)
        {
            if (Collision.TestOverlap(fixture.Shape, _queryChild, otherFixture.Shape, j, ref _queryTransform, ref xfB))
            {
                found.Add(ContactPair.Of(trigger, fixture.Body.Tag as Body2D, other, otherFixture.Body.Tag as Body2D));
                break;
            }
        }
        return true;
    }

    private static void FindCollisions(World world, PairSet found)
    {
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
    }

    // The sets are not changed while notifications run (an engine reset may empty them, which ends the walk).
    private static void DeliverTriggers(PairSet before, PairSet now)
    {
        for (var i = 0; i < before.Count; i++)
        {
            if (!now.Contains(before.Items[i]))
                SendBoth(before.Items[i], "OnTriggerExit2D");
        }
        for (var i = 0; i < now.Count; i++)
        {
            if (!before.Contains(now.Items[i]))
                SendBoth(now.Items[i], "OnTriggerEnter2D");
        }
        for (var i = 0; i < now.Count; i++)
        {
            if (before.Contains(now.Items[i]))
                SendBoth(now.Items[i], "OnTriggerStay2D");
        }
    }

    private static void DeliverCollisions(PairSet before, PairSet now)
    {
        for (var i = 0; i < before.Count; i++)
        {
            if (!now.Contains(before.Items[i]))
                SendCollision(before.Items[i], "OnCollisionExit2D", ended: true);
        }
        for (var i = 0; i < now.Count; i++)
        {
            if (!before.Contains(now.Items[i]))
                SendCollision(now.Items[i], "OnCollisionEnter2D", ended: false);
        }
        for (var i = 0; i < now.Count; i++)
        {
            if (before.Contains(now.Items[i]))
                SendCollision(now.Items[i], "OnCollisionStay2D", ended: false);
        }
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
        // A handler may add or remove components: walk a copy, in a pooled array.
        var components = target.Components;
        var count = components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
            copy[i] = components[i];
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Switched-off scripts hear contacts too, like routines: hot-code adaptors stay off.
                if (copy[i] is ScriptComponent { IsDestroyed: false } script)
                    script.Notify(name, arg);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(copy, clearArray: true);
        }
    }

    /// <summary>Pairs in the order found, looked up by their collider ids.</summary>
    private sealed class PairSet
    {
        private readonly Dictionary<(int, int), ContactPair> _byKey = new();
        private readonly List<ContactPair> _items = new();

        public int Count => _items.Count;

        public List<ContactPair> Items => _items;

        public void Clear()
        {
            _byKey.Clear();
            _items.Clear();
        }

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
