/*
 * Tests the binary bundle format from both ends: what BundleReader refuses and what BundleWriter
 * will not write. Most damage starts from the tiny bundle of Small, whose known offsets let a case
 * overwrite one chosen field. The same bytes then go through the reader, the direct load and the
 * async load, which must agree on the error text. A second test damages the full fixture
 * mechanically, cutting it at each length and altering each byte in turn.
 */
using System.Buffers.Binary;
using Lantern.Assets;
using Lantern.Bundles;

namespace Lantern.Tests.Bundles;

public class BundleReaderTests : AssetTest
{
    /// <summary>
    /// Name "b", entries "a1" (3 bytes) and "a2" (2 bytes). Offsets: count 8, data length 12, entry
    /// "a1" type 23, offset 24, length 28; entry "a2" path 34..35; data from 45.
    /// </summary>
    private static byte[] Small() => new BundleWriter("b").AddTextAsset("a1", [1, 2, 3]).AddTextAsset("a2", [4, 5]).ToArray();

    /// <summary>
    /// Patches a newly written bundle, so one row's damage does not reach another.
    /// </summary>
    private static byte[] Patched(Action<byte[]> patch)
    {
        var bytes = Small();
        patch(bytes);
        return bytes;
    }

    /// <summary>
    /// Overwrites four bytes as a little-endian number, the byte order of the format's integers.
    /// </summary>
    private static void Int(byte[] b, int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), value);

    /// <summary>
    /// Rows of label, bytes and a part of the expected message. Byte 35 is the last character of
    /// the path "a2", so writing '1' there makes a second "a1"; byte 21 is the first character of
    /// the first path. In the overflow row the sum of offset and length wraps to -2 in 32 bits,
    /// which a plain comparison with the data length would let through.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "foreign", TestPng.Encode(1, 1, (_, _) => (0, 0, 0, 0)), "is not a bundle file" },
        { "empty", [], "is not a bundle file" },
        { "newer version", Patched(b => b[4] = 2), "has format version 2; this engine reads version 1" },
        { "huge entry count", Patched(b => Int(b, 8, int.MaxValue)), "declares 2147483647 entries, which cannot fit" },
        { "huge data length", Patched(b => Int(b, 12, int.MaxValue)), "declares 2147483647 bytes of data but only" },
        { "entry past the data", Patched(b => Int(b, 28, 1000)), "has an entry 'a1' (offset 0, length 1000) outside its 5 bytes of data" },
        { "negative offset", Patched(b => Int(b, 24, -1)), "outside its 5 bytes of data" },
        { "offset and length overflow", Patched(b => { Int(b, 24, int.MaxValue); Int(b, 28, int.MaxValue); }), "outside its 5 bytes of data" },
        { "two entries with one path", Patched(b => b[35] = (byte)'1'), "has two entries for 'a1'" },
        { "unknown type", Patched(b => b[23] = 99), "has an unknown asset type 99 for 'a1'" },
        { "bad UTF-8 path", Patched(b => b[21] = 0xFF), "has a path of entry 0 that is not UTF-8" },
        { "trailing bytes", [.. Small(), 0], "has 1 unexpected bytes after its 5 bytes of data" },
        { "truncated data", Small()[..^1], "is truncated" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_bytes_give_a_clear_error_naming_the_bundle(string _, byte[] bytes, string expected)
    {
        var e = Assert.Throws<BundleFormatException>(() => BundleReader.Read(bytes, "pkg/b.bundle"));
        Assert.Contains(expected, e.Message);
        Assert.Contains("pkg/b.bundle", e.Message);

        // The loading calls do not throw: this one logs the reader's message and gives null.
        Assert.Null(Bundle.LoadFromMemory(bytes, "pkg/b.bundle"));
        Assert.Contains(e.Message, LoggedErrors);
        var request = Bundle.LoadFromMemoryAsync(bytes, "pkg/b.bundle");
        // Reading Bundle finishes the request at once, so Error is set by the next line without
        // stepping a frame.
        Assert.Null(request.Bundle);
        Assert.Equal(e.Message, request.Error);
        // A refused bundle must not remain in the list of loaded ones.
        Assert.Empty(Bundle.GetAllLoaded());
    }

    [Fact]
    public void Every_truncation_and_every_flipped_byte_is_either_read_or_refused_cleanly()
    {
        // Each shorter prefix, from zero bytes to one byte missing, has to be refused.
        var valid = Fixtures.Everything().ToArray();
        for (var length = 0; length < valid.Length; length++)
            Assert.Throws<BundleFormatException>(() => BundleReader.Read(valid[..length]));

        for (var i = 0; i < valid.Length; i++)
        {
            // Works on a copy, so there is just one altered byte at a time.
            var damaged = (byte[])valid.Clone();
            // XOR with a nonzero value is certain to change the byte.
            damaged[i] ^= 0xA5;
            try
            {
                // Success is allowed too, since a changed byte may still leave a readable bundle.
                // An exception of another type escapes the catch and fails the test.
                BundleReader.Read(damaged);
            }
            catch (BundleFormatException)
            {
            }
        }
    }

    [Fact]
    public void The_writer_is_deterministic_and_keeps_entry_order_and_data()
    {
        var a = Fixtures.Everything().ToArray();
        Assert.Equal(a, Fixtures.Everything().ToArray());
        var file = BundleReader.Read(a);
        Assert.Equal("everything", file.Name);
        Assert.Equal(Fixtures.Texture, file.Entries[0].AssetPath);
        Assert.Equal(AssetType.Texture, file.Entries[0].Type);
        // Finds the entry by path; GetData then cuts its bytes out of the shared data block.
        Assert.True(file.TryGetEntry(Fixtures.Font, out var font));
        Assert.Equal(Fixtures.FontBytes(), file.GetData(font).ToArray());
    }

    [Fact]
    public void The_writer_refuses_what_the_format_cannot_carry()
    {
        var writer = new BundleWriter("w").AddTextAsset("a", "x");
        Assert.Contains("already has an entry 'a'", Assert.Throws<ArgumentException>(() => writer.AddTextAsset("a", "y")).Message);
        Assert.Throws<ArgumentException>(() => writer.AddTextAsset("", "y"));
        // Longer than the 65535 that a two-byte path length can hold.
        Assert.Throws<ArgumentException>(() => writer.AddTextAsset(new string('x', 70000), "y"));
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.Add("b", (AssetType)0, []));
        Assert.Throws<ArgumentException>(() => new BundleWriter(""));
    }
}
