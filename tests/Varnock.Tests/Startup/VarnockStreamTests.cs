/*
 * Tests VarnockStream, a read-only, seekable stream over AES ciphertext that decrypts the blocks a
 * read touches. Positions and lengths count ciphertext bytes, so the padding can be read after the
 * plaintext. Many tests build the stream with Over, which encrypts some bytes under the same key
 * it hands to the stream, and compare what is read with those bytes. The others pin down the
 * choice of key, the refusals with their messages, and parts of a buffer. Errors collects the
 * messages that were logged.
 */
using System.Runtime.Loader;
using Lantern;
using Varnock.Core;

namespace Varnock.Tests.Startup;

public sealed class VarnockStreamTests : StartupTest
{
    private const string Key = "0123456789abcdef";

    /// <summary>
    /// Each byte is 7 more than the one before, modulo 256 (3, 10, 17 and so on), so a read that
    /// starts one byte off does not match.
    /// </summary>
    private static byte[] Plain(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 3)).ToArray();

    private static VarnockStream Over(byte[] plain, string key = Key) => new(CryptoMgr.AesEncrypt(plain, key)!, key);

    [Fact]
    public void The_stream_reads_the_plaintext_followed_by_the_padding_as_its_length_is_the_ciphertexts()
    {
        var plain = Plain(1000);
        using var stream = Over(plain);

        var read = new byte[2000];
        var n = stream.Read(read, 0, read.Length);

        // 1000 = 62 * 16 + 8, so the last block is filled up with 8 bytes of value 8, which gives
        // 1008. The stream does not cut these off; a caller that wants the plaintext alone has to.
        Assert.Equal(1008, stream.Length);
        Assert.Equal(1008, n);
        Assert.Equal(plain, read[..1000]);
        Assert.All(read[1000..1008], b => Assert.Equal(8, b));
        Assert.Equal(0, stream.Read(read, 0, 10));
        Assert.Equal(-1, stream.ReadByte());
    }

    [Fact]
    public void One_byte_at_position_17_is_decrypted_from_the_blocks_that_cover_it_alone()
    {
        var plain = Plain(64);
        var cipher = CryptoMgr.AesEncrypt(plain, Key)!;
        // Blocks outside the one holding byte 17 do not take part.
        cipher[0] ^= 0xFF;
        // Byte 17 lies in block 1 (bytes 16 to 31). Index 0 is in block 0 and index 40 in block 2,
        // so the blocks on both sides are damaged.
        cipher[40] ^= 0xFF;
        using var stream = new VarnockStream(cipher, Key);

        stream.Position = 17;
        var one = new byte[1];

        Assert.Equal(1, stream.Read(one, 0, 1));
        Assert.Equal(plain[17], one[0]);
        Assert.Equal(18, stream.Position);
        stream.Position = 17;
        Assert.Equal(plain[17], stream.ReadByte());
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(5, 16)]
    [InlineData(15, 2)]
    [InlineData(31, 70)]
    [InlineData(100, 200_000)]
    public void Reads_at_any_position_and_length_match_the_plaintext(int position, int count)
    {
        var plain = Plain(150_000);
        using var stream = Over(plain);
        stream.Position = position;

        var read = new byte[count];
        var n = stream.Read(read, 0, count);

        // 150,000 is 9375 whole blocks, so a full block of padding is added and Length is 150,016.
        // For position 100 and count 200,000 the read returns 149,916 bytes, of which 149,900 are
        // plaintext and are compared.
        var expected = Math.Min(count, (int)stream.Length - position);
        Assert.Equal(expected, n);
        var plainPart = Math.Min(n, plain.Length - position);
        Assert.Equal(plain.AsSpan(position, plainPart).ToArray(), read[..plainPart]);
    }

    [Fact]
    public void Reading_into_a_span_covers_the_whole_request_in_one_call()
    {
        var plain = Plain(300_000);
        using var stream = Over(plain);

        var read = new byte[stream.Length];
        var n = stream.Read(read.AsSpan());

        // A Stream may in general return fewer bytes than asked for; this one is held to filling
        // the span in one call, here 300,016 bytes.
        Assert.Equal(read.Length, n);
        Assert.Equal(plain, read[..plain.Length]);
    }

    [Fact]
    public void An_assembly_loads_straight_from_the_stream()
    {
        var context = new AssemblyLoadContext("stream-test", isCollectible: true);
        try
        {
            using var stream = Over(FixtureBytes);

            // The stream hands over the padding after the image as well, and these trailing bytes
            // must not stop the load. The context is collectible so that the finally block can
            // unload the test assembly.
            var assembly = context.LoadFromStream(stream);

            Assert.Equal("HotStart", assembly.GetName().Name);
        }
        finally
        {
            context.Unload();
        }
    }

    [Fact]
    public void The_key_is_the_given_one_when_long_enough_else_the_loaders_else_the_fallback_setting()
    {
        var cipher = new byte[32];
        Assert.Equal(Key, new VarnockStream(cipher, Key).Key);
        // 15 characters are one too few, and with no loader present the setting is used. The order
        // of these checks matters: once the loader is added below, the same short key gives the
        // loader's key instead.
        Assert.Equal(HotAssemblySettings.FallbackKey, new VarnockStream(cipher, "fifteen chars!!").Key);
        Assert.Equal("amber_Lantern_#7", HotAssemblySettings.FallbackKey);

        var loader = new SceneObject("loader").AddComponent<InitVarnock>();
        loader.key = "loader key 16 ch";
        Assert.Equal("loader key 16 ch", new VarnockStream(cipher, "fifteen chars!!").Key);
        Assert.Equal("loader key 16 ch", new VarnockStream(cipher, null, 0, 16).Key);
        loader.key = "too short";
        Assert.Equal(HotAssemblySettings.FallbackKey, new VarnockStream(cipher, "").Key);
    }

    [Fact]
    public void A_wrong_key_reads_meaningless_bytes_and_a_key_of_a_bad_size_fails_and_is_logged_twice()
    {
        var plain = Plain(48);
        var other = new VarnockStream(CryptoMgr.AesEncrypt(plain, Key)!, "fedcba9876543210");
        var read = new byte[48];

        other.ReadExactly(read);
        // 17 characters pass the constructor but are no AES key size, so the failure comes at the
        // first read. It is logged by the decrypting method and then by Read, and the exception
        // still reaches the caller.
        var badSize = new VarnockStream(new byte[32], "seventeen chars!!");

        Assert.NotEqual(plain, read);
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => badSize.Read(new byte[4], 0, 4));
        Assert.Equal(2, Errors.Count);
        Assert.StartsWith("CryptoMgr.AesDecryptWithNoPadding failed: ", Errors[0]);
        Assert.StartsWith("VarnockStream.Read failed: ", Errors[1]);
    }

    [Fact]
    public void A_part_of_a_buffer_is_a_stream_of_its_own_starting_at_its_index()
    {
        var plain = Plain(64);
        var cipher = CryptoMgr.AesEncrypt(plain, Key)!;
        using var part = new VarnockStream(cipher, Key, 16, 32, publiclyVisible: true);

        var read = new byte[64];
        var n = part.Read(read, 0, 64);

        Assert.Equal(32, part.Length);
        Assert.Equal(32, n);
        // Bytes 16 to 47 decrypt without the block before them, so a part can start at a later
        // block. GetBuffer gives the whole shared array, while ToArray gives only the part, still
        // encrypted.
        Assert.Equal(plain[16..48], read[..32]);
        Assert.Same(cipher, part.GetBuffer());
        Assert.Equal(cipher[16..48], part.ToArray());
        Assert.Equal(0, part.Seek(0, SeekOrigin.Begin));
        Assert.Equal(32, part.Seek(0, SeekOrigin.End));
        Assert.Equal(30, part.Seek(-2, SeekOrigin.Current));
    }

    [Fact]
    public void Unencrypted_reads_return_the_stored_bytes()
    {
        var stored = Plain(40);
        using var stream = new VarnockStream(stored, Key) { Encrypted = false };

        var read = new byte[40];
        stream.ReadExactly(read);

        Assert.Equal(stored, read);
    }

    /// <summary>
    /// Each row holds a call on a 32-byte stream at position 0, the exception type, the parameter
    /// name if one is checked, and the start of the message. 2147483648 is int.MaxValue + 1,
    /// Seek(-40, End) would land on -8, and even a write of no bytes is refused.
    /// </summary>
    public static TheoryData<Action<VarnockStream>, Type, string?, string> Refusals => new()
    {
        { s => _ = s.Read(null!, 0, 1), typeof(ArgumentNullException), "buffer", "buffer == null" },
        { s => _ = s.Read(new byte[4], -1, 1), typeof(ArgumentOutOfRangeException), "offset", "offset < 0" },
        { s => _ = s.Read(new byte[4], 0, -1), typeof(ArgumentOutOfRangeException), "count", "count < 0" },
        { s => _ = s.Read(new byte[4], 2, 3), typeof(ArgumentException), null, "invalid buffer length" },
        { s => s.Position = -1, typeof(ArgumentOutOfRangeException), "value", "value < 0 is invalid" },
        { s => s.Position = 2147483648L, typeof(ArgumentOutOfRangeException), "value", "value > stream length is invalid" },
        { s => s.Seek(2147483648L, SeekOrigin.Begin), typeof(ArgumentOutOfRangeException), "offset", "offset > stream length is invalid" },
        { s => s.Seek(-1, SeekOrigin.Begin), typeof(IOException), null, "offset < 0 from the beginning of stream is invalid" },
        { s => s.Seek(-40, SeekOrigin.End), typeof(IOException), null, "offset is before the stream which is invalid" },
        { s => s.Seek(-1, SeekOrigin.Current), typeof(IOException), null, "offset is before the stream which is invalid" },
        { s => s.Seek(0, (SeekOrigin)7), typeof(ArgumentException), null, "invalid seek origin" },
        { s => s.Write([1], 0, 1), typeof(NotSupportedException), null, "VarnockStream does not support write method!" },
        { s => s.Write([], 0, 0), typeof(NotSupportedException), null, "VarnockStream does not support write method!" },
        { s => s.WriteByte(1), typeof(NotSupportedException), null, "VarnockStream does not support write method!" },
        { s => s.Capacity = 31, typeof(ArgumentOutOfRangeException), "value", "value < capcacity is invalid" },
        { s => s.GetBuffer(), typeof(UnauthorizedAccessException), null, "UnauthorizedAccess to get member buffer" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_calls_are_refused_with_the_streams_messages(Action<VarnockStream> call, Type error, string? parameter, string message)
    {
        using var stream = new VarnockStream(new byte[32], Key);

        var thrown = Assert.Throws(error, () => call(stream));

        // Only the start is compared, since ArgumentException adds the parameter name to its
        // message. Assert.Throws above wants the exact type, not a derived one.
        Assert.StartsWith(message, thrown.Message);
        if (parameter is not null)
            Assert.Equal(parameter, ((ArgumentException)thrown).ParamName);
    }

    [Fact]
    public void Creation_checks_the_buffer_and_the_range()
    {
        Assert.Equal("buffer", Assert.Throws<ArgumentNullException>(() => new VarnockStream(null!, Key)).ParamName);
        Assert.StartsWith("buffer == null", Assert.Throws<ArgumentNullException>(() => new VarnockStream(null!, Key, 0, 0)).Message);
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => new VarnockStream(new byte[4], Key, -1, 1)).ParamName);
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => new VarnockStream(new byte[4], Key, 0, -1)).ParamName);
        Assert.Equal("invalid length of buffer", Assert.Throws<ArgumentException>(() => new VarnockStream(new byte[4], Key, 2, 3)).Message);
    }

    [Fact]
    public void The_stream_is_read_only_and_never_resized()
    {
        using var stream = new VarnockStream(new byte[32], Key);

        // Growing is logged and has no effect. Had the capacity become 64, the next line would be
        // refused as a value below it.
        stream.Capacity = 64;
        stream.Capacity = 32;

        Assert.True(stream.CanRead);
        Assert.True(stream.CanSeek);
        Assert.False(stream.CanWrite);
        Assert.Equal(32, stream.Capacity);
        Assert.Equal(["VarnockStream is not expandable"], Errors);
        Assert.Throws<NotSupportedException>(() => stream.SetLength(16));
    }

    [Fact]
    public void A_closed_stream_still_reads_and_says_it_is_closed_each_time()
    {
        var plain = Plain(20);
        var stream = Over(plain);
        stream.Dispose();

        var first = stream.ReadByte();
        var length = stream.Length;
        stream.Seek(0, SeekOrigin.Begin);

        Assert.Equal(plain[0], first);
        Assert.Equal(32, length);
        Assert.False(stream.CanRead);
        // One entry each for ReadByte, Length and Seek; CanRead turns false without logging.
        Assert.Equal(["stream is closed", "stream is closed", "stream is closed"], Errors);
    }

    [Fact]
    public void A_position_beyond_the_end_reads_nothing()
    {
        using var stream = Over(Plain(10));
        stream.Position = 100;

        // The stream is 16 bytes long, yet position 100 is kept; reads there report the end with 0
        // and -1.
        Assert.Equal(100, stream.Seek(0, SeekOrigin.Current));
        Assert.Equal(0, stream.Read(new byte[8], 0, 8));
        Assert.Equal(-1, stream.ReadByte());
    }
}
