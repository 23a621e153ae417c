/*
 * Turns the raw bytes of a bundle into a BundleFile in one forward pass. Read drives a private
 * Cursor whose position moves with each field, so the calls must keep the file's field order:
 * header, name, then table. Whatever the table leaves unread must be exactly the data section,
 * which is bounds-checked but not decoded here. Format failures are built by Cursor.Fail and end
 * the pass, so no partial table is returned.
 */
using System.Buffers.Binary;
using System.Text;
using Lantern.Assets;

namespace Lantern.Bundles;

/// <summary>
/// Reads and validates the layout of <see cref="BundleFormat"/>. Every length is checked against the
/// bytes that are left before anything is allocated for it, so foreign or damaged bytes give a
/// <see cref="BundleFormatException"/> naming the bundle, never a crash or a huge allocation.
/// </summary>
public static class BundleReader
{
    /// <summary>
    /// Throws on malformed UTF-8 instead of substituting a replacement character, which could make
    /// two different damaged paths decode to the same text; Cursor.Text relies on the exception.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Validates <paramref name="bytes"/> and returns the table over them (the array is kept, not copied).
    /// <paramref name="source"/> names the bytes in errors (a file or URL); <paramref name="progress"/>
    /// receives the share of the table checked so far.
    /// </summary>
    /// <exception cref="BundleFormatException">The bytes are not a valid bundle.</exception>
    public static BundleFile Read(byte[] bytes, string? source = null, Action<float>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var cursor = new Cursor(bytes, source);
        // The length test comes first because slicing an array shorter than the magic would throw
        // ArgumentOutOfRangeException.
        if (bytes.Length < BundleFormat.Magic.Length || !bytes.AsSpan(0, BundleFormat.Magic.Length).SequenceEqual(BundleFormat.Magic))
            throw cursor.Fail($"is not a bundle file (it does not start with \"LNBD\"; {bytes.Length} bytes)");
        if (bytes.Length < BundleFormat.FixedHeaderSize)
            throw cursor.Fail($"is truncated: {bytes.Length} bytes is shorter than the {BundleFormat.FixedHeaderSize}-byte header");
        cursor.Skip(BundleFormat.Magic.Length);
        var version = cursor.UInt16("format version");
        if (version != BundleFormat.Version)
            throw cursor.Fail($"has format version {version}; this engine reads version {BundleFormat.Version}");
        // Read only to move past the field; its value is not checked.
        cursor.UInt16("flags");
        var count = cursor.Int32("entry count");
        var dataLength = cursor.Int32("data length");
        // Later failures carry this name; a failure while reading the name itself is labelled by
        // source alone.
        cursor.Name = cursor.Text("bundle name");
        // Dividing avoids the overflow that multiplying count could cause. With 25 bytes left and
        // 11 per entry at least, 2 entries pass and 3 fail. This bounds the capacities allocated
        // below.
        if (count < 0 || count > cursor.Remaining / BundleFormat.MinEntrySize)
            throw cursor.Fail($"declares {count} entries, which cannot fit in the {cursor.Remaining} bytes left");
        // The bytes left still include the table, so this is only an early upper bound; the exact
        // comparison follows the loop.
        if (dataLength < 0 || dataLength > cursor.Remaining)
            throw cursor.Fail($"is truncated: it declares {dataLength} bytes of data but only {cursor.Remaining} bytes follow the header");

        var entries = new List<BundleEntry>(count);
        var byPath = new Dictionary<string, int>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var path = cursor.Text($"path of entry {i}");
            var typeByte = cursor.Byte($"type of '{path}'");
            var offset = cursor.Int32($"offset of '{path}'");
            var length = cursor.Int32($"length of '{path}'");
            if (path.Length == 0)
                throw cursor.Fail($"has an entry {i} with an empty asset path");
            if (!Enum.IsDefined((AssetType)typeByte))
                throw cursor.Fail($"has an unknown asset type {typeByte} for '{path}'");
            // The sum is taken as long because offset 2147483647 plus length 1 would wrap negative
            // as int and pass. An empty entry may sit exactly at the end of the data.
            if (offset < 0 || length < 0 || (long)offset + length > dataLength)
                throw cursor.Fail($"has an entry '{path}' (offset {offset}, length {length}) outside its {dataLength} bytes of data");
            var entry = new BundleEntry(path, (AssetType)typeByte, offset, length);
            // Index i matches the entry's place in the list, since each pass adds one entry or
            // throws; BundleFile looks entries up by it.
            if (!byPath.TryAdd(path, i))
                throw cursor.Fail($"has two entries for '{path}'");
            entries.Add(entry);
            progress?.Invoke((i + 1f) / count);
        }
        if (cursor.Remaining != dataLength)
        {
            throw cursor.Fail(cursor.Remaining < dataLength
                ? $"is truncated: {cursor.Remaining} of its {dataLength} bytes of data are present"
                : $"has {cursor.Remaining - dataLength} unexpected bytes after its {dataLength} bytes of data");
        }
        // With no entries the loop reports nothing, so this is the only progress call.
        progress?.Invoke(1f);
        // The cursor now stands just past the table, the point from which entry offsets count.
        return new BundleFile(cursor.Name, bytes, cursor.Position, entries, byPath);
    }

    /// <summary>Reads fields in order, each checked against the bytes left.</summary>
    private sealed class Cursor(byte[] bytes, string? source)
    {
        public int Position { get; private set; }

        public string? Name { get; set; }

        public int Remaining => bytes.Length - Position;

        /// <summary>
        /// Unchecked, so the caller must already know that n bytes are left.
        /// </summary>
        public void Skip(int n) => Position += n;

        public byte Byte(string what) => Take(1, what)[0];

        public ushort UInt16(string what) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));

        public int Int32(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));

        public string Text(string what)
        {
            var length = UInt16(what);
            var raw = Take(length, what);
            try
            {
                return StrictUtf8.GetString(raw);
            }
            catch (DecoderFallbackException)
            {
                throw Fail($"has a {what} that is not UTF-8");
            }
        }

        public BundleFormatException Fail(string problem)
        {
            var label = (Name, source) switch
            {
                ({ Length: > 0 } n, { Length: > 0 } s) => $"'{n}' ({s})",
                ({ Length: > 0 } n, _) => $"'{n}'",
                (_, { Length: > 0 } s) => $"'{s}'",
                _ => "(unnamed bytes)",
            };
            return new BundleFormatException($"Bundle {label} {problem}.");
        }

        private ReadOnlySpan<byte> Take(int n, string what)
        {
            // n is 1, 2, 4 or a ushort, hence never negative. Position moves only after this test,
            // so the error gives the failing field's offset.
            if (n > Remaining)
                throw Fail($"is truncated: the {what} needs {n} bytes at offset {Position} but only {Remaining} are left");
            var span = bytes.AsSpan(Position, n);
            Position += n;
            return span;
        }
    }
}
