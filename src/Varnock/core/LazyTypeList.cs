using System.Collections;

namespace Varnock.Core;

/// <summary>A list of types gathered on its first read, once, from any thread.</summary>
internal sealed class LazyTypeList(Func<Type[]> gather) : IReadOnlyList<Type>
{
    private readonly Lazy<Type[]> _types = new(gather);

    public Type this[int index] => _types.Value[index];

    public int Count => _types.Value.Length;

    public IEnumerator<Type> GetEnumerator() => ((IEnumerable<Type>)_types.Value).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
