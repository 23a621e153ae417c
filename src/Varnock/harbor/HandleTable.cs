using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Harbor;

/// <summary>
/// A package's live handles by id. A handle is registered on every caller load and dropped on its
/// unload, so it keeps its place in the table and leaves through it without a lookup; a lookup by id
/// walks the table. Walks (<see cref="Keys"/>, <see cref="Values"/>, enumeration) go over a snapshot in
/// registration order, oldest first, so a walk may unload the handles it meets.
/// </summary>
public sealed class HandleTable : IReadOnlyDictionary<uint, LoadHandlerBase>
{
    private const int MinCapacity = 16;

    // Places in use have a handle; free places chain through NextFree (place + 1, 0 ends the chain), so
    // a place given up is the next one taken and a load that registers and drops its handle stays on
    // the same cache line.
    private Place[] _places = new Place[MinCapacity];
    private int _used;
    private int _free;
    private long _nextOrder;

    /// <summary>Number of registered handles.</summary>
    public int Count { get; private set; }

    /// <summary>The ids, in registration order (a snapshot).</summary>
    public IReadOnlyList<uint> Keys => Array.ConvertAll(Snapshot(), static p => p.Id);

    /// <summary>The handles, in registration order (a snapshot).</summary>
    public IReadOnlyList<LoadHandlerBase> Values => Array.ConvertAll(Snapshot(), static p => p.Handle!);

    /// <summary>The handle registered under <paramref name="id"/>; setting one replaces it in its place of the order or registers it last.</summary>
    /// <exception cref="KeyNotFoundException">No handle has that id.</exception>
    public LoadHandlerBase this[uint id]
    {
        get => TryGetValue(id, out var handle) ? handle : throw new KeyNotFoundException($"No handle with id {id} is registered");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var index = IndexOf(id);
            if (index < 0)
            {
                Insert(id, value);
                return;
            }
            _places[index].Handle = value;
            if (value.UniqueId == id)
                value.TablePlace = index;
        }
    }

    /// <summary>Registers a handle under <paramref name="id"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="handle"/> is null.</exception>
    /// <exception cref="ArgumentException">A handle with that id is registered already.</exception>
    public void Add(uint id, LoadHandlerBase handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (IndexOf(id) >= 0)
            throw new ArgumentException($"A handle with id {id} is registered already", nameof(id));
        Insert(id, handle);
    }

    /// <summary>Drops the handle registered under <paramref name="id"/>; false when there was none.</summary>
    public bool Remove(uint id)
    {
        var index = IndexOf(id);
        if (index < 0)
            return false;
        RemoveAt(index);
        return true;
    }

    public bool ContainsKey(uint id) => IndexOf(id) >= 0;

    public bool TryGetValue(uint id, [MaybeNullWhen(false)] out LoadHandlerBase handle)
    {
        var index = IndexOf(id);
        handle = index >= 0 ? _places[index].Handle : null;
        return handle is not null;
    }

    /// <summary>Drops every handle.</summary>
    public void Clear()
    {
        Array.Clear(_places);
        _used = 0;
        _free = 0;
        Count = 0;
    }

    /// <summary>The handles by id, in registration order, over a snapshot.</summary>
    public IEnumerator<KeyValuePair<uint, LoadHandlerBase>> GetEnumerator()
    {
        foreach (var place in Snapshot())
            yield return new KeyValuePair<uint, LoadHandlerBase>(place.Id, place.Handle!);
    }

    IEnumerable<uint> IReadOnlyDictionary<uint, LoadHandlerBase>.Keys => Keys;

    IEnumerable<LoadHandlerBase> IReadOnlyDictionary<uint, LoadHandlerBase>.Values => Values;

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Registers a handle under its own id, which its load has just been given, so no other has it.</summary>
    internal void Register(LoadHandlerBase handle) => Insert(handle.UniqueId, handle);

    /// <summary>Drops the handle registered under <paramref name="handle"/>'s id, as <see cref="Remove"/> does.</summary>
    internal bool Unregister(LoadHandlerBase handle)
    {
        var index = handle.TablePlace;
        // The place the handle was given, when this table gave it and still holds it under its id;
        // otherwise the handle was registered elsewhere or by another id, and the id is looked for.
        if ((uint)index < (uint)_used && ReferenceEquals(_places[index].Handle, handle) && _places[index].Id == handle.UniqueId)
        {
            RemoveAt(index);
            return true;
        }
        return Remove(handle.UniqueId);
    }

    private int IndexOf(uint id)
    {
        var places = _places.AsSpan(0, _used);
        for (var i = 0; i < places.Length; i++)
        {
            if (places[i].Id == id && places[i].Handle is not null)
                return i;
        }
        return -1;
    }

    private void Insert(uint id, LoadHandlerBase handle)
    {
        int index;
        if (_free != 0)
        {
            index = _free - 1;
            _free = _places[index].NextFree;
        }
        else
        {
            if (_used == _places.Length)
                Array.Resize(ref _places, _places.Length * 2);
            index = _used++;
        }
        ref var place = ref _places[index];
        place.Id = id;
        place.Order = _nextOrder++;
        place.Handle = handle;
        if (handle.UniqueId == id)
            handle.TablePlace = index;
        Count++;
    }

    private void RemoveAt(int index)
    {
        ref var place = ref _places[index];
        // Field by field: a null store needs no write barrier, a whole-struct copy would.
        place.Handle = null;
        place.NextFree = _free;
        _free = index + 1;
        Count--;
    }

    private Place[] Snapshot()
    {
        var taken = new Place[Count];
        var n = 0;
        foreach (var place in _places.AsSpan(0, _used))
        {
            if (place.Handle is not null)
                taken[n++] = place;
        }
        Array.Sort(taken, static (a, b) => a.Order.CompareTo(b.Order));
        return taken;
    }

    // Order: when the handle was registered, so walks go oldest first whatever the ids or the places.
    private struct Place
    {
        public uint Id;
        public int NextFree;
        public long Order;
        public LoadHandlerBase? Handle;
    }
}
