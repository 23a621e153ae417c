namespace Pathfinding;

/// <summary>
/// A binary min-heap in one list (root at 0, children of k at 2k + 1 and 2k + 2) of elements that
/// compare themselves: t is ordered by <c>t.Compare(t, other)</c>. An equal element stops a climb, and
/// a sift-down passes an equal child (it moves up), so ties are resolved the same way on every run.
/// </summary>
public class MinimumBHeap<T>
    where T : class, IComparer<T>
{
    private readonly List<T> _list = new();

    public int Count => _list.Count;

    public void AddNode(T t)
    {
        ArgumentNullException.ThrowIfNull(t);
        _list.Add(t);
        var i = _list.Count - 1;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (t.Compare(t, _list[parent]) >= 0)
                break;
            _list[i] = _list[parent];
            i = parent;
        }
        _list[i] = t;
    }

    /// <summary>Takes out an element of least cost; null when the heap is empty.</summary>
    public T? DeRootNode()
    {
        var count = _list.Count;
        if (count == 0)
            return default;
        var root = _list[0];
        var last = count - 1;
        _list[0] = _list[last];
        _list.RemoveAt(last);
        if (last > 0)
            SiftDown(_list[0]);
        return root;
    }

    public void Clear() => _list.Clear();

    private void SiftDown(T t)
    {
        var count = _list.Count;
        var k = 0;
        while (true)
        {
            var child = 2 * k + 1;
            if (child >= count)
                break;
            var right = child + 1;
            if (right < count && _list[right].Compare(_list[right], _list[child]) < 0)
                child = right;
            if (t.Compare(t, _list[child]) < 0)
                break;
            _list[k] = _list[child];
            k = child;
        }
        _list[k] = t;
    }
}
