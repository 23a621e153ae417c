using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Harbor;

/// <summary>
/// CRC-32/MPEG-2: polynomial 0x04C11DB7, initial value 0xFFFFFFFF, most significant bit first, no
/// final XOR (check value of "123456789" is 0x0376E6E7).
/// </summary>
/// <remarks>
/// The result is the byte-at-a-time table definition; the work is done by carry-less multiplication
/// folding where the processor has it, and by slicing-by-8 elsewhere and for short inputs and tails.
/// The folding constants are derived from the polynomial at start-up rather than typed in.
/// </remarks>
internal static class Crc32Mpeg2
{
    public const uint Polynomial = 0x04C11DB7;
    public const uint InitialValue = 0xFFFFFFFF;

    private const int FoldBlock = 64;
    private const int MinFoldLength = 256;

    // Slices[k * 256 + b]: the CRC contribution of byte b followed by k zero bytes; slice 0 is the
    // classic table.
    private static readonly uint[] Slices = BuildSlices();

    private static readonly Vector128<ulong> Fold512 = FoldConstants(512);
    private static readonly Vector128<ulong> Fold384 = FoldConstants(384);
    private static readonly Vector128<ulong> Fold256 = FoldConstants(256);
    private static readonly Vector128<ulong> Fold128 = FoldConstants(128);
    private static readonly ulong XPow96 = XPowModP(96);
    private static readonly ulong XPow64 = XPowModP(64);
    private static readonly ulong BarrettMu = BarrettConstant();

    private static readonly bool CanFold = Pclmulqdq.IsSupported && Ssse3.IsSupported;

    /// <summary>The 256-entry byte table of the polynomial (entry 1 is the polynomial itself).</summary>
    public static ReadOnlySpan<uint> Table => Slices.AsSpan(0, 256);

    /// <summary>Continues a CRC with more bytes; start with <see cref="InitialValue"/>.</summary>
    public static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        if (CanFold && data.Length >= MinFoldLength)
        {
            var folded = data.Length & ~(FoldBlock - 1);
            crc = Fold(crc, data[..folded]);
            data = data[folded..];
        }
        return AppendSliced(crc, data);
    }

    private static uint AppendByteWise(uint crc, ReadOnlySpan<byte> data)
    {
        var table = Slices;
        foreach (var b in data)
            crc = table[(crc >> 24) ^ b] ^ (crc << 8);
        return crc;
    }

    private static uint AppendSliced(uint crc, ReadOnlySpan<byte> data)
    {
        var t = Slices;
        while (data.Length >= 8)
        {
            var hi = crc ^ BinaryPrimitives.ReadUInt32BigEndian(data);
            var lo = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
            crc = t[7 * 256 + (hi >> 24)] ^ t[6 * 256 + ((hi >> 16) & 0xFF)]
                ^ t[5 * 256 + ((hi >> 8) & 0xFF)] ^ t[4 * 256 + (hi & 0xFF)]
                ^ t[3 * 256 + (lo >> 24)] ^ t[2 * 256 + ((lo >> 16) & 0xFF)]
                ^ t[1 * 256 + ((lo >> 8) & 0xFF)] ^ t[lo & 0xFF];
            data = data[8..];
        }
        return AppendByteWise(crc, data);
    }

    // Each 16-byte block is read as a polynomial with the first byte's top bit as x^127 (hence the
    // byte reversal). The running CRC is XORed into the first four bytes, which makes the result the
    // remainder of (message * x^32) modulo P. Four accumulators are folded 512 bits forward per round,
    // merged, and the last 128 bits are reduced to 32 (two folds, then Barrett).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static uint Fold(uint crc, ReadOnlySpan<byte> data)
    {
        var reverse = Vector128.Create((byte)15, 14, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0);
        ref var start = ref MemoryMarshal.GetReference(data);

        var a0 = Load(ref start, 0, reverse) ^ Vector128.Create(0UL, (ulong)crc << 32);
        var a1 = Load(ref start, 16, reverse);
        var a2 = Load(ref start, 32, reverse);
        var a3 = Load(ref start, 48, reverse);

        var k = Fold512;
        for (var offset = FoldBlock; offset < data.Length; offset += FoldBlock)
        {
            a0 = FoldInto(a0, k, Load(ref start, offset, reverse));
            a1 = FoldInto(a1, k, Load(ref start, offset + 16, reverse));
            a2 = FoldInto(a2, k, Load(ref start, offset + 32, reverse));
            a3 = FoldInto(a3, k, Load(ref start, offset + 48, reverse));
        }

        var a = FoldInto(a0, Fold384, FoldInto(a1, Fold256, FoldInto(a2, Fold128, a3)));
        return Reduce(a.GetElement(1), a.GetElement(0));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<ulong> Load(ref byte start, int offset, Vector128<byte> reverse) =>
        Ssse3.Shuffle(Vector128.LoadUnsafe(ref start, (nuint)offset), reverse).AsUInt64();

    // a * x^D + b, with k = (x^D mod P, x^(D+64) mod P) for the low and high halves of a.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<ulong> FoldInto(Vector128<ulong> a, Vector128<ulong> k, Vector128<ulong> b) =>
        Pclmulqdq.CarrylessMultiply(a, k, 0x00) ^ Pclmulqdq.CarrylessMultiply(a, k, 0x11) ^ b;

    // (hi * x^64 + lo) * x^32 mod P.
    private static uint Reduce(ulong hi, ulong lo)
    {
        var p = ClMul(hi, XPow96);
        var rLo = p.GetElement(0) ^ (lo << 32);
        var rHi = p.GetElement(1) ^ (lo >> 32);
        var v = ClMul(rHi, XPow64).GetElement(0) ^ rLo;
        var q = ClMul(v >> 32, BarrettMu).GetElement(0) >> 32;
        return (uint)v ^ (uint)ClMul(q, Polynomial).GetElement(0);
    }

    private static Vector128<ulong> ClMul(ulong a, ulong b) =>
        Pclmulqdq.CarrylessMultiply(Vector128.CreateScalar(a), Vector128.CreateScalar(b), 0x00);

    private static uint[] BuildSlices()
    {
        var t = new uint[8 * 256];
        for (uint b = 0; b < 256; b++)
        {
            var c = b << 24;
            for (var bit = 0; bit < 8; bit++)
                c = (c & 0x80000000) != 0 ? (c << 1) ^ Polynomial : c << 1;
            t[b] = c;
        }
        for (var k = 1; k < 8; k++)
        {
            for (var b = 0; b < 256; b++)
            {
                var prev = t[(k - 1) * 256 + b];
                t[k * 256 + b] = (prev << 8) ^ t[prev >> 24];
            }
        }
        return t;
    }

    private static Vector128<ulong> FoldConstants(int distance) =>
        Vector128.Create(XPowModP(distance), XPowModP(distance + 64));

    private static ulong XPowModP(int power)
    {
        ulong r = 1;
        for (var i = 0; i < power; i++)
        {
            r <<= 1;
            if ((r & 0x1_0000_0000UL) != 0)
                r ^= 0x1_0000_0000UL | Polynomial;
        }
        return r;
    }

    // floor(x^64 / P), a 33-bit quotient.
    private static ulong BarrettConstant()
    {
        var remainder = (UInt128)1 << 64;
        var divisor = (UInt128)(0x1_0000_0000UL | Polynomial);
        ulong quotient = 0;
        for (var bit = 64; bit >= 32; bit--)
        {
            if (((remainder >> bit) & 1) != 0)
            {
                quotient |= 1UL << (bit - 32);
                remainder ^= divisor << (bit - 32);
            }
        }
        return quotient;
    }
}
