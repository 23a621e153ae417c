using Harbor;

namespace Varnock.Tests.Harbor;

public class HandleTableTests
{
    // Scene handles resolve nothing without an initialised package: plain handles with fresh ids.
    private static LoadSceneHandler Handle() => new("Scenes/None.scene", "None");

    [Fact]
    public void Walks_go_in_registration_order_whatever_places_were_freed_and_taken_again()
    {
        var table = new HandleTable();
        var model = new List<LoadSceneHandler>();
        // Registrations and removals across two growths; a removal frees a place the next registration takes.
        for (var step = 0; step < 120; step++)
        {
            if (step % 3 == 2)
            {
                var gone = model[step * 7 % model.Count];
                Assert.True(table.Remove(gone.UniqueId));
                model.Remove(gone);
            }
            else
            {
                var handle = Handle();
                table.Register(handle);
                model.Add(handle);
            }
        }

        Assert.Equal(model.Count, table.Count);
        Assert.Equal(model.Select(h => h.UniqueId), table.Keys);
        Assert.Equal(model, table.Values);
        Assert.Equal(model.Select(h => h.UniqueId), table.Select(e => e.Key));
        Assert.All(model, h => Assert.Same(h, table[h.UniqueId]));
    }

    [Fact]
    public void A_walk_may_unload_every_handle_it_meets()
    {
        var table = new HandleTable();
        var handles = Enumerable.Range(0, 5).Select(_ => Handle()).ToList();
        handles.ForEach(table.Register);

        var met = new List<LoadHandlerBase>();
        foreach (var (id, handle) in table)
        {
            met.Add(handle);
            Assert.True(table.Unregister(handle));
            Assert.False(table.ContainsKey(id));
        }

        Assert.Equal(handles, met);
        Assert.Empty(table);
        Assert.Empty(table.Values);
    }

    [Fact]
    public void Lookups_replacements_and_refusals_behave_as_a_map_by_id()
    {
        var table = new HandleTable();
        var (a, b, c) = (Handle(), Handle(), Handle());
        table.Add(a.UniqueId, a);
        table.Add(b.UniqueId, b);

        Assert.True(table.TryGetValue(b.UniqueId, out var found));
        Assert.Same(b, found);
        Assert.False(table.TryGetValue(c.UniqueId, out _));
        Assert.False(table.Remove(c.UniqueId));
        Assert.Contains(c.UniqueId.ToString(), Assert.Throws<KeyNotFoundException>(() => table[c.UniqueId]).Message);
        Assert.Contains(a.UniqueId.ToString(), Assert.Throws<ArgumentException>(() => table.Add(a.UniqueId, c)).Message);
        Assert.Throws<ArgumentNullException>(() => table.Add(c.UniqueId, null!));

        // Setting an id that is there keeps its place in the order; a new one goes last.
        table[a.UniqueId] = c;
        table[42_000_000] = a;
        Assert.Equal(new[] { a.UniqueId, b.UniqueId, 42_000_000u }, table.Keys);
        Assert.Equal(new LoadHandlerBase[] { c, b, a }, table.Values);
        Assert.Equal(3, table.Count);

        table.Clear();
        Assert.Empty(table);
        Assert.False(table.Unregister(b));
    }

    [Fact]
    public void A_handle_leaves_by_its_id_when_its_place_no_longer_holds_it()
    {
        var (first, second) = (new HandleTable(), new HandleTable());
        var (a, b, other, moved) = (Handle(), Handle(), Handle(), Handle());

        // Its place taken by another handle after a clear: that one stays.
        first.Register(a);
        first.Clear();
        first.Register(b);
        Assert.False(first.Unregister(a));
        Assert.Same(b, Assert.Single(first.Values));

        // Registered in two tables, at another place in the second: the first one still finds it by id.
        first.Register(moved);
        second.Register(a);
        second.Register(other);
        second.Register(moved);
        Assert.True(first.Unregister(moved));
        Assert.Same(b, Assert.Single(first.Values));
        Assert.True(second.Unregister(moved));
        Assert.Equal(new LoadHandlerBase[] { a, other }, second.Values);

        // Registered under another id than its own: found by that id only.
        second.Add(7, b);
        Assert.False(second.Unregister(b));
        Assert.True(second.Remove(7));
    }
}
