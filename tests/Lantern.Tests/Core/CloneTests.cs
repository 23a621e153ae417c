/*
 * Checks what Instantiate copies, shares and redirects. Saved data is copied deeply, so clone and
 * source share no lists or records. References to objects inside the cloned tree point to their
 * copies, while those to objects outside it stay as they are. The component types below hold one
 * field for each of these cases, nested in classes, structs and arrays. The later tests cover
 * placement, inactive sources and destroyed ones.
 */
using System.Numerics;
using Lantern.Serialization;

namespace Lantern.Tests.Core;

public class CloneTests : EngineTest
{
    public sealed class Stats
    {
        public int Hp;
        public List<string> Tags = new();
    }

    /// <summary>
    /// Assigning a struct copies it but still shares its list and object reference, so the cloner
    /// has to look inside, both in a plain field and in an array.
    /// </summary>
    public struct Slot
    {
        public SceneObject? Target;
        public List<int> Counts;
    }

    public sealed class Holder : ScriptComponent
    {
        public Slot Slot;
        public Slot[] Spares = [];
    }

    public sealed class Unit : ScriptComponent
    {
        public int Level;
        public SceneObject? Weapon;
        public Unit? Buddy;
        public SceneObject? Outside;
        public Stats Stats = new();
        public Unit[] Team = [];
        /// <summary>
        /// Private, but saved because of the attribute, so the clone must carry it.
        /// </summary>
        [Serialized] private string _secret = "";
        /// <summary>
        /// Shows whether Awake ran before or after the fields were copied.
        /// </summary>
        public int LevelAtAwake = -1;
        /// <summary>
        /// Private and without the attribute, so it is not copied. The clone's own Awake adds one
        /// entry; a copied list would end up with two.
        /// </summary>
        private readonly List<int> _runtime = new();

        public string Secret { get => _secret; set => _secret = value; }
        public int RuntimeCount => _runtime.Count;

        private void Awake()
        {
            LevelAtAwake = Level;
            _runtime.Add(1);
        }
    }

    [Fact]
    public void Clone_copies_saved_fields_deeply_and_remaps_references_inside_the_tree()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("hero");
        var sword = new SceneObject("sword");
        sword.Transform.SetParent(root.Transform);
        sword.Transform.LocalPosition = new Vector3(1, 2, 0);
        var unit = root.AddComponent<Unit>();
        var buddy = sword.AddComponent<Unit>();
        unit.Level = 7;
        unit.Weapon = sword;
        unit.Buddy = buddy;
        unit.Outside = outside;
        unit.Stats.Hp = 40;
        unit.Stats.Tags.Add("brave");
        unit.Team = [unit, buddy];
        unit.Secret = "s";

        // Cloning a component clones its whole object with the children and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(unit);

        Assert.Equal("hero(Clone)", copy.SceneObject.Name);
        Assert.Equal(7, copy.Level);
        // The source woke up at level 0, before 7 was assigned, so 7 here proves that the clone
        // got its fields before its Awake.
        Assert.Equal(7, copy.LevelAtAwake);
        Assert.Equal(1, copy.RuntimeCount);
        Assert.Equal("s", copy.Secret);
        var copiedSword = copy.Transform.Find("sword")!.SceneObject;
        Assert.Same(copiedSword, copy.Weapon);
        Assert.Same(copiedSword.GetComponent<Unit>(), copy.Buddy);
        Assert.Same(outside, copy.Outside);
        // The array holds the unit itself, so the clone must also cope with a reference back to
        // where it started.
        Assert.Equal([copy, copy.Buddy!], copy.Team);
        Assert.NotSame(unit.Stats, copy.Stats);
        Assert.NotSame(unit.Stats.Tags, copy.Stats.Tags);
        Assert.Equal(["brave"], copy.Stats.Tags);
        Assert.Equal(new Vector3(1, 2, 0), copiedSword.Transform.LocalPosition);
    }

    [Fact]
    public void Clone_copies_struct_records_deeply_and_remaps_the_references_they_hold()
    {
        var root = new SceneObject("chest");
        var lid = new SceneObject("lid");
        lid.Transform.SetParent(root.Transform);
        var holder = root.AddComponent<Holder>();
        holder.Slot = new Slot { Target = lid, Counts = [1, 2] };
        holder.Spares = [new Slot { Target = root, Counts = [3] }];

        var copy = EngineObject.Instantiate(holder);

        var copiedLid = copy.Transform.Find("lid")!.SceneObject;
        Assert.Same(copiedLid, copy.Slot.Target);
        Assert.Same(copy.SceneObject, copy.Spares[0].Target);
        Assert.NotSame(holder.Slot.Counts, copy.Slot.Counts);
        Assert.NotSame(holder.Spares[0].Counts, copy.Spares[0].Counts);
        // Changing the clone's list must leave the source's at its two entries.
        copy.Slot.Counts.Add(9);
        Assert.Equal([1, 2], holder.Slot.Counts);
        Assert.Equal([3], copy.Spares[0].Counts);
    }

    [Fact]
    public void Clone_under_a_parent_keeps_local_or_world_placement_and_inactive_sources_stay_inactive()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var source = new SceneObject("src");
        source.Transform.Position = new Vector3(1, 1, 0);
        source.SetActive(false);

        var local = EngineObject.Instantiate(source, parent.Transform, worldPositionStays: false);
        var world = EngineObject.Instantiate(source, parent.Transform, worldPositionStays: true);
        var placed = EngineObject.Instantiate(source, new Vector3(5, 5, 0), Quaternion.Identity);

        // The local position (1, 1, 0) is kept and the parent's 10 is added. With
        // worldPositionStays the source's world position holds instead, and an explicit position
        // replaces both.
        Assert.Equal(new Vector3(11, 1, 0), local.Transform.Position);
        Assert.Equal(new Vector3(1, 1, 0), world.Transform.Position);
        Assert.Equal(new Vector3(5, 5, 0), placed.Transform.Position);
        // The source was switched off before cloning, and the copy takes that over.
        Assert.False(local.ActiveSelf);
    }

    [Fact]
    public void Destroyed_originals_cannot_be_cloned()
    {
        var obj = new SceneObject("gone");
        EngineObject.DestroyImmediate(obj);
        // Refused with an exception rather than by returning null.
        Assert.Throws<ObjectDisposedException>(() => EngineObject.Instantiate(obj));
    }
}
