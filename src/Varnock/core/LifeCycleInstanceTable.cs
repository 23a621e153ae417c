using System.Runtime.CompilerServices;

namespace Varnock.Core;

/// <summary>
/// Numbers the instances registered with <see cref="LifeCycleMgr"/> and keeps their records in dense
/// arrays indexed by number, so the sets' places carry a number instead of a record and a pass tests
/// an instance's pending and record state with one array read. An instance is looked up by reference
/// once per run of registrations or removals; consecutive calls for the same instance reuse the last
/// answer. A number is reused once the manager forgot its instance, and it starts cleared, as a new
/// one would.
/// </summary>
internal sealed class LifeCycleInstanceTable
{
    private readonly Dictionary<object, int> _numbers = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> _free = new();
    private LifeCycleInstance[] _records = new LifeCycleInstance[16];
    private object?[] _keys = new object?[16];
    private LifeCycleState[] _states = new LifeCycleState[16];
    // Number 0 stands for no instance: a free place carries it.
    private int _used = 1;
    private object? _lastKey;
    private int _last;

    /// <summary>Pending and record state by number. Read it again after calling out: a registration may grow it.</summary>
    public LifeCycleState[] States => _states;

    /// <summary>Numbers free for reuse.</summary>
    public int FreeCount => _free.Count;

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
        _numbers.Remove(key);
        if (ReferenceEquals(_lastKey, key))
            (_lastKey, _last) = (null, 0);
        _records[number] = default;
        _states[number] = default;
        _keys[number] = null;
        _free.Push(number);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Look(object key)
    {
        if (!_numbers.TryGetValue(key, out var number))
            return 0;
        (_lastKey, _last) = (key, number);
        return number;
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
            }
            number = _used++;
        }
        _keys[number] = key;
        _numbers.Add(key, number);
        (_lastKey, _last) = (key, number);
        return number;
    }
}
