using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Harbor;

/// <summary>
/// The package scrambling: byte i of a file is XORed with the low 8 bits of key character
/// (i modulo key length). XOR is its own inverse, so the same call scrambles and unscrambles.
/// </summary>
internal static class ByteScrambler
{
    private const int PatternTarget = 1024;
    private const int StackPatternLimit = 2 * PatternTarget;

    /// <summary>Applies the key in place; <paramref name="offset"/> is the file position of data[0].</summary>
    public static void Apply(Span<byte> data, ReadOnlySpan<char> key, long offset)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        if (key.IsEmpty || data.IsEmpty)
            return;
        var phase = (int)(offset % key.Length);
        if (data.Length < PatternTarget || !Vector.IsHardwareAccelerated)
        {
            for (var i = 0; i < data.Length; i++)
            {
                data[i] ^= (byte)key[phase];
                if (++phase == key.Length)
                    phase = 0;
            }
            return;
        }

        // A pattern holding whole key repetitions lets the bulk run as wide XORs.
        var patternLength = key.Length >= PatternTarget ? key.Length : key.Length * ((PatternTarget + key.Length - 1) / key.Length);
        var rented = patternLength > StackPatternLimit ? ArrayPool<byte>.Shared.Rent(patternLength) : null;
        var pattern = rented is null ? stackalloc byte[patternLength] : rented.AsSpan(0, patternLength);
        try
        {
            for (var j = 0; j < patternLength; j++)
                pattern[j] = (byte)key[(phase + j) % key.Length];
            while (data.Length >= patternLength)
            {
                XorInto(data[..patternLength], pattern);
                data = data[patternLength..];
            }
            XorInto(data, pattern[..data.Length]);
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static void XorInto(Span<byte> target, ReadOnlySpan<byte> source)
    {
        var wide = MemoryMarshal.Cast<byte, Vector<byte>>(target);
        var wideSource = MemoryMarshal.Cast<byte, Vector<byte>>(source);
        for (var i = 0; i < wide.Length; i++)
            wide[i] ^= wideSource[i];
        for (var i = wide.Length * Vector<byte>.Count; i < target.Length; i++)
            target[i] ^= source[i];
    }
}
