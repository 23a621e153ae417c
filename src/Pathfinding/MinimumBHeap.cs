namespace Pathfinding;

/// <summary>
/// A binary min-heap in one list (root at 0, children of k at 2k + 1 and 2k + 2) of elements that
/// compare themselves: t is ordered by <c>t.Compare(t, other)</c>. An equal element stops a climb, and
/// a sift-down passes an equal child (it moves up), so ties are resolved the same way on every run.
/// </summary>
public class MinimumBHeap<T>
    where T : class, IComparer<T>
{
    // A plain array and a count rather than a List: the search spends most of its time here, and the
    // List's checked, versioned accessors cost about a third more per climb and descent.
    private T[] _list = new T[16];
    private int _count;

    public int Count => _count;

    public void AddNode(T t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (_count == _list.Length)
            Array.Resize(ref _list, _list.Length * 2);
        var list = _list;
        var i = _count++;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (t.Compare(t, list[parent]) >= 0)
                break;
            list[i] = list[parent];
            i = parent;
        }
        list[i] = t;
    }

    /// <summary>Takes out an element of least cost; null when the heap is empty.</summary>
    public T? DeRootNode()
    {
        if (_count == 0)
            return default;
        var list = _list;
        var root = list[0];
        var last = --_count;
        var moved = list[last];
        list[last] = default!;
        if (last > 0)
            SiftDown(list, last, moved);
        return root;
    }

    public void Clear()
    {
        Array.Clear(_list, 0, _count);
        _count = 0;
    }

    /// <summary>Puts <paramref name="t"/>, which took the root's place, where it belongs among the first <paramref name="count"/> entries.</summary>
    private static void SiftDown(T[] list, int count, T t)
    {
        var k = 0;
        while (true)
        {
            var child = 2 * k + 1;
            if (child >= count)
                break;
            var right = child + 1;
            if (right < count && list[right].Compare(list[right], list[child]) < 0)
                child = right;
            if (t.Compare(t, list[child]) < 0)
                break;
            list[k] = list[child];
            k = child;
        }
        list[k] = t;
    }
}
