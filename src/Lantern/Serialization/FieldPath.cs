/*
 * Keeps a stack of field names and item indices, pushed by Enter and popped by Leave, which must
 * be paired or later messages name the wrong place.
 */
using System.Text;

namespace Lantern.Serialization;

/// <summary>Where in a component's fields reading or writing is, e.g. "scriptsToBind[0].fields[2].value"; text is made only for messages.</summary>
internal sealed class FieldPath
{
    /// <summary>
    /// A null Name marks an index segment.
    /// </summary>
    private readonly List<(string? Name, int Index)> _segments = new();

    public int Depth => _segments.Count;

    public void Enter(string field) => _segments.Add((field, 0));

    public void Enter(int index) => _segments.Add((null, index));

    /// <summary>
    /// Throws when the path is empty.
    /// </summary>
    public void Leave() => _segments.RemoveAt(_segments.Count - 1);

    public void Clear() => _segments.Clear();

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var (name, index) in _segments)
        {
            // Entering "a", 2, "b" gives "a[2].b".
            if (name is null)
                text.Append('[').Append(index).Append(']');
            else
                text.Append(text.Length > 0 ? "." : "").Append(name);
        }
        return text.ToString();
    }
}
