using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Varnock.Core;

/// <summary>
/// A number, bool or character for hot code that is never held in memory as itself: it is stored
/// mixed with a random mask of its own, so memory scanners do not find the plain value.
/// </summary>
public struct Protected<T> : IEquatable<Protected<T>> where T : unmanaged, IEquatable<T>
{
    private const int Capacity = 16;

    private ulong _mask;
    private ulong _low;
    private ulong _high;

    static Protected()
    {
        if (Unsafe.SizeOf<T>() > Capacity)
            throw new NotSupportedException($"Protected<{typeof(T).Name}>: values of more than {Capacity} bytes cannot be held.");
    }

    public Protected(T value)
    {
        _mask = (ulong)Random.Shared.NextInt64() | 1;
        Value = value;
    }

    /// <summary>The plain value.</summary>
    public T Value
    {
        readonly get
        {
            Span<ulong> words = [_low ^ _mask, _high ^ _mask];
            return MemoryMarshal.Read<T>(MemoryMarshal.AsBytes(words));
        }
        set
        {
            Span<ulong> words = [0, 0];
            MemoryMarshal.Write(MemoryMarshal.AsBytes(words), in value);
            _low = words[0] ^ _mask;
            _high = words[1] ^ _mask;
        }
    }

    public static implicit operator Protected<T>(T value) => new(value);

    public static implicit operator T(Protected<T> value) => value.Value;

    public readonly bool Equals(Protected<T> other) => Value.Equals(other.Value);

    public override readonly bool Equals(object? obj) => obj is Protected<T> other && Equals(other);

    public override readonly int GetHashCode() => Value.GetHashCode();

    public override readonly string ToString() => Value.ToString() ?? "";

    public static bool operator ==(Protected<T> left, Protected<T> right) => left.Equals(right);

    public static bool operator !=(Protected<T> left, Protected<T> right) => !left.Equals(right);
}
