/*
 * Pins down the checksum, scrambling, file and MD5 helpers that bundles depend on. The fast
 * checksum is compared with a slow bit-by-bit version over many lengths, offsets and split points,
 * and with known constants. Scrambling is compared with a plain XOR loop, whole and in pieces.
 * Random data comes from fixed seeds, so a failure can be repeated.
 */
using System.Text;
using Harbor;

namespace Varnock.Tests.Harbor;

public class VerifyHelperTests
{
    // The bit-at-a-time definition, independent of the table and of the fast paths.
    private static uint ReferenceCrc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            // The byte enters at the top of the register because this checksum works from the
            // highest bit down. Each of the eight steps then shifts left and applies the
            // polynomial when a 1 bit falls out.
            crc ^= (uint)b << 24;
            for (var bit = 0; bit < 8; bit++)
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        // Returned without a final inversion, so empty input gives back the starting value
        // 0xFFFFFFFF.
        return crc;
    }

    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void Checksum_matches_the_published_values_and_table()
    {
        Assert.Equal(0xFFFFFFFFu, VerifyHelper.GetCRC32(Array.Empty<byte>()));
        // The usual check value of CRC-32/MPEG-2 for "123456789". The reflected CRC-32 used by zip
        // gives 0xCBF43926, so a library routine for that one cannot stand in here.
        Assert.Equal(0x0376E6E7u, VerifyHelper.GetCRC32(Encoding.ASCII.GetBytes("123456789")));
        Assert.Equal(256, VerifyHelper.CRCTable.Length);
        Assert.Equal(0u, VerifyHelper.CRCTable[0]);
        // For index 1 the single bit falls out only at the eighth shift, leaving the bare
        // polynomial. For index 2 it falls out one shift sooner, leaving the polynomial shifted
        // left once: 0x09823B6E.
        Assert.Equal(0x04C11DB7u, VerifyHelper.CRCTable[1]);
        Assert.Equal(0x09823B6Eu, VerifyHelper.CRCTable[2]);
        Assert.Equal(0xB1F740B4u, VerifyHelper.CRCTable[255]);
    }

    /// <summary>
    /// The lengths lie on both sides of 256 and of 320 and include odd ones, so a mistake at the
    /// end of a block or in the leftover bytes shows up.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(63)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(257)]
    [InlineData(319)]
    [InlineData(320)]
    [InlineData(4096)]
    [InlineData(100_003)]
    public void Checksum_of_every_length_matches_the_definition(int length)
    {
        var data = RandomBytes(length, length);
        Assert.Equal(ReferenceCrc(data), VerifyHelper.GetCRC32(data));
    }

    [Fact]
    public void Checksum_of_short_and_unaligned_inputs_matches_the_definition()
    {
        var data = RandomBytes(1200, 42);
        for (var start = 0; start < 17; start++)
        {
            // Steps of 37 give lengths with many different remainders, starting with the empty
            // slice. The bound is inclusive: at start 16 the last length is 1184, which ends
            // exactly at byte 1200.
            for (var length = 0; length + start <= data.Length; length += 37)
            {
                var slice = data.AsSpan(start, length);
                Assert.Equal(ReferenceCrc(slice), VerifyHelper.GetCRC32(slice));
            }
        }
    }

    [Fact]
    public void Checksum_in_parts_equals_checksum_of_the_whole()
    {
        var data = RandomBytes(70_000, 7);
        // The cuts at 0 and 70,000 leave one part empty, which must pass the running value through
        // unchanged.
        foreach (var cut in new[] { 0, 1, 13, 256, 1000, 65_536, 70_000 })
        {
            var crc = VerifyHelper.AppendCRC32(VerifyHelper.CRCInitialValue, data.AsSpan(0, cut));
            // The returned value feeds straight into the next call, because no closing step
            // changes it between parts.
            crc = VerifyHelper.AppendCRC32(crc, data.AsSpan(cut));
            Assert.Equal(VerifyHelper.GetCRC32(data), crc);
        }
    }

    [Fact]
    public void Scrambling_uses_each_key_character_in_turn_and_undoes_itself()
    {
        var plain = RandomBytes(10, 1);
        var data = (byte[])plain.Clone();
        VerifyHelper.ScrambleInPlace(data, "abc");
        // The key repeats from its start: byte 4 is combined with 'b', since 4 % 3 is 1. As this
        // is an XOR, the second pass below restores the plain bytes.
        for (var i = 0; i < data.Length; i++)
            Assert.Equal((byte)(plain[i] ^ "abc"[i % 3]), data[i]);
        VerifyHelper.ScrambleInPlace(data, "abc");
        Assert.Equal(plain, data);
    }

    [Theory]
    [InlineData(1, 6000)]
    [InlineData(3, 6000)]
    [InlineData(16, 100_000)]
    [InlineData(1500, 10_000)]
    [InlineData(3000, 10_000)]
    public void Scrambling_large_data_in_pieces_matches_byte_by_byte(int keyLength, int dataLength)
    {
        // These characters lie far above one byte, and only the low byte of each takes part:
        // 0x4E00 contributes 0x00 and 0x4E07 contributes 0x07.
        var key = new string(Enumerable.Range(0, keyLength).Select(i => (char)(0x4E00 + i * 7)).ToArray());
        var plain = RandomBytes(dataLength, keyLength);
        var whole = (byte[])plain.Clone();
        VerifyHelper.ScrambleInPlace(whole, key);

        var pieces = (byte[])plain.Clone();
        var position = 0;
        foreach (var size in new[] { 1, 999, 1024, 3001 })
        {
            // The position tells the helper where in the key to go on. With a key of 3, the second
            // piece starts at byte 1 and so at key character 1; without it every piece would start
            // the key again.
            VerifyHelper.ScrambleInPlace(pieces.AsSpan(position, size), key, position);
            position += size;
        }
        // The sizes above add up to 5025, less than the smallest data length of 6000, so there is
        // always a remainder for this call.
        VerifyHelper.ScrambleInPlace(pieces.AsSpan(position), key, position);

        for (var i = 0; i < plain.Length; i++)
            Assert.Equal((byte)(plain[i] ^ (byte)key[i % keyLength]), whole[i]);
        Assert.Equal(whole, pieces);
    }

    [Fact]
    public void An_empty_key_changes_nothing()
    {
        var data = RandomBytes(2000, 3);
        var copy = (byte[])data.Clone();
        VerifyHelper.ScrambleInPlace(data, "");
        Assert.Equal(copy, data);
    }

    [Fact]
    public void Encrypting_a_file_twice_gives_the_plain_bytes_back()
    {
        using var dir = new TempDir();
        var plain = RandomBytes(3000, 9);
        var path = Path.Combine(dir.Path, "a.bundle");
        File.WriteAllBytes(path, plain);

        // The helper returns the changed bytes and leaves the file as it is, so the test writes
        // them back before the second pass.
        var once = VerifyHelper.CreateEncryptData(path, "key!");
        Assert.NotEqual(plain, once);
        File.WriteAllBytes(path, once);
        Assert.Equal(plain, VerifyHelper.CreateEncryptData(path, "key!"));
        Assert.Equal(3000, VerifyHelper.GetFileLength(path));
    }

    [Fact]
    public void Missing_files_are_reported_to_the_caller()
    {
        using var dir = new TempDir();
        var missing = Path.Combine(dir.Path, "none.bundle");
        // A missing file has to surface as an exception, not as empty data or a length of 0 that a
        // caller could take for a real file.
        Assert.Throws<FileNotFoundException>(() => VerifyHelper.CreateEncryptData(missing, "k"));
        Assert.Throws<FileNotFoundException>(() => VerifyHelper.GetFileLength(missing));
    }

    /// <summary>
    /// The digest is expected as 32 lower-case hex digits. The samples are plain ASCII, so they do
    /// not settle how other characters are encoded.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void Md5_digest_is_of_the_text_itself(string text, string expected) =>
        Assert.Equal(expected, VerifyHelper.GetMd5Hash(text));
}
