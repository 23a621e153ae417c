using System.Runtime.CompilerServices;

namespace Varnock.Core;

/// <summary>
/// Numbers the instances registered with <see cref="LifeCycleMgr"/> and keeps their records in dense
/// arrays indexed by number, so the sets' places carry a number instead of a record and a pass tests
/// an instance's pending and record state with one array read. An instance is looked up by reference
/// once per run of registrations or removals; consecutive calls for the same instance reuse the last
/// answer, and its class. A number is reused once the manager forgot its instance, and it starts
/// cleared, as a new one would.
/// </summary>
/// <remarks>
/// The lookup is a hash of its own over the numbers: buckets by the runtime's identity hash, each
/// holding the first of its numbers, the rest chained by number. A lookup reads a bucket and the key
/// array, which lies in registration order, and calls no comparer.
/// </remarks>
internal sealed class LifeCycleInstanceTable
{
    private readonly Stack<int> _free = new();
    private LifeCycleInstance[] _records = new LifeCycleInstance[16];
    private object?[] _keys = new object?[16];
    private LifeCycleState[] _states = new LifeCycleState[16];
    // A bit per number, set for every instance that is pending or in the record, and maybe for others.
    private ulong[] _unsettled = new ulong[1];
    // Per number, the next number in the same bucket (0: none).
    private int[] _chain = new int[16];
    // A power of two, at least as many as the instances known.
    private int[] _buckets = new int[16];
    private int _known;
    // Number 0 stands for no instance: a free place carries it.
    private int _used = 1;
    private object? _lastKey;
    private Type? _lastType;
    private int _last;

    /// <summary>Pending and record state by number. Read it again after calling out: a registration may grow it.</summary>
    public LifeCycleState[] States => _states;

    /// <summary>
    /// A bit per number (bit <c>n % 64</c> of word <c>n / 64</c>), set whenever the instance is pending or
    /// in the record, and cleared only when it is neither: a pass tests this small array first and reads
    /// <see cref="States"/> only for the bits that are set. Read it again after calling out.
    /// </summary>
    public ulong[] Unsettled => _unsettled;

    /// <summary>Numbers free for reuse.</summary>
    public int FreeCount => _free.Count;

    /// <summary>The class of the instance last found or added; looked up once per run of calls for one instance.</summary>
    public Type? LastType => _lastType ??= _lastKey?.GetType();

    /// <summary>The record of number <paramref name="number"/>; valid until the next registration.</summary>
    public ref LifeCycleInstance this[int number] => ref _records[number];

    /// <summary>The number of <paramref name="key"/>, or 0 when the manager does not know it.</summary>
    public int Find(object key) => ReferenceEquals(_lastKey, key) ? _last : Look(key);

    /// <summary>The number of <paramref name="key"/>, given a new one when the manager does not know it.</summary>
    public int FindOrAdd(object key)
    {
        if (ReferenceEquals(_lastKey, key))
            return _last;
        var found = Look(key);
        return found != 0 ? found : Add(key);
    }

    /// <summary>True while number <paramref name="number"/> belongs to an instance.</summary>
    public bool IsKnown(int number) => _keys[number] is not null;

    /// <summary>
    /// The manager no longer finds the instance, and its number is free for the next new one. Only when
    /// no place carries the number, so not while a pass may still walk a place freed during it.
    /// </summary>
    public void Forget(int number)
    {
        var key = _keys[number]!;
        ref var link = ref _buckets[Bucket(key)];
        while (link != number)
            link = ref _chain[link];
        link = _chain[number];
        _known--;
        if (ReferenceEquals(_lastKey, key))
            (_lastKey, _lastType, _last) = (null, null, 0);
        _records[number] = default;
        _states[number] = default;
        _unsettled[number >> 6] &= ~(1UL << number);
        _keys[number] = null;
        _chain[number] = 0;
        _free.Push(number);
    }

    private int Bucket(object key) => RuntimeHelpers.GetHashCode(key) & (_buckets.Length - 1);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Look(object key)
    {
        var keys = _keys;
        var chain = _chain;
        for (var number = _buckets[Bucket(key)]; number != 0; number = chain[number])
        {
            if (ReferenceEquals(keys[number], key))
            {
                (_lastKey, _lastType, _last) = (key, null, number);
                return number;
            }
        }
        return 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Add(object key)
    {
        int number;
        if (_free.Count > 0)
        {
            number = _free.Pop();
        }
        else
        {
            if (_used == _records.Length)
            {
                Array.Resize(ref _records, _records.Length * 2);
                Array.Resize(ref _keys, _keys.Length * 2);
                Array.Resize(ref _states, _states.Length * 2);
                Array.Resize(ref _chain, _chain.Length * 2);
                if (_unsettled.Length * 64 < _records.Length)
                    Array.Resize(ref _unsettled, _records.Length / 64);
            }
            number = _used++;
        }
        _keys[number] = key;
        if (++_known > _buckets.Length)
            Rehash(_buckets.Length * 2);
        else
            Link(number, key);
        (_lastKey, _lastType, _last) = (key, null, number);
        return number;
    }

    private void Link(int number, object key)
    {
        ref var bucket = ref _buckets[Bucket(key)];
        _chain[number] = bucket;
        bucket = number;
    }

    private void Rehash(int buckets)
    {
        _buckets = new int[buckets];
        // Linked from the highest number down, so each bucket lists its numbers in ascending order.
        for (var number = _used - 1; number > 0; number--)
        {
            if (_keys[number] is { } key)
                Link(number, key);
        }
    }
}
