/*
 * Checks that Texture.FromImage judges an image by what its header and chunk lengths claim before
 * it sets memory aside for them. The tests take a small real PNG, overwrite the claimed numbers
 * and measure what the current thread allocates during the call. The pixel limit is static, so
 * Dispose puts the default back after each test.
 */
using System.Buffers.Binary;
using Lantern.Assets;

namespace Lantern.Tests.Bundles;

public sealed class TextureDecodeTests : IDisposable
{
    public void Dispose() => Texture.MaxPixels = Texture.DefaultMaxPixels;

    /// <summary>A small real PNG whose header claims <paramref name="width"/> × <paramref name="height"/>.</summary>
    private static byte[] Claiming(int width, int height)
    {
        var png = TestPng.Encode(4, 4, (_, _) => (1, 2, 3, 255));
        // Signature, chunk length and chunk type take 16 bytes, so the width lies at 16 and the
        // height at 20. The IHDR checksum is left as it was.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    /// <summary>
    /// A 4096x4096 image has 16,777,216 pixels; the first case has 4,096 more and the strip 16,384
    /// more. The last sets the limit to 100 and claims 110.
    /// </summary>
    public static TheoryData<string, int, int, long?> Bombs => new()
    {
        { "the default limit's square, wider by one", 4097, 4096, null },
        { "the largest side both ways", 16384, 16384, null },
        { "a thin strip over the default", 16384, 1025, null },
        { "a lowered limit", 11, 10, 100 },
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void An_image_of_more_pixels_than_the_limit_is_refused_before_its_pixels_take_memory(string what, int width, int height, long? limit)
    {
        if (limit is { } lowered)
            Texture.MaxPixels = lowered;
        var bomb = Claiming(width, height);
        var before = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<InvalidDataException>(() => Texture.FromImage("Assets/Bomb.png", bomb));

        // One mebibyte leaves room for the error itself, while 16384x16384 pixels at four bytes
        // would take a gibibyte.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, what);
        Assert.Equal($"Texture 'Assets/Bomb.png': the image is {width}x{height} ({(long)width * height} pixels); at most {Texture.MaxPixels} pixels are read.", error.Message);
    }

    /// <summary>
    /// The last value would be -1 as a signed int, so the length has to be compared as an unsigned
    /// or wider number.
    /// </summary>
    [Theory]
    [InlineData(0x7FFFFFF0u)]
    [InlineData(0x20000000u)]
    [InlineData(0xFFFFFFFFu)]
    public void A_chunk_claiming_more_bytes_than_the_file_holds_is_refused_before_the_decoder_sizes_a_buffer_by_it(uint claimed)
    {
        var png = TestPng.Encode(16, 8, (_, _) => (1, 2, 3, 255));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(33), claimed);
        var before = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<InvalidDataException>(() => Texture.FromImage("Assets/Chunk.png", png));

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Equal($"Texture 'Assets/Chunk.png': the PNG chunk 'IDAT' at byte 33 claims {claimed} bytes, more than the {png.Length}-byte file holds after it.", error.Message);
    }

    [Fact]
    public void An_image_within_the_limit_decodes()
    {
        // Exactly the 4x4 pixels of the image, so the limit itself is still allowed.
        Texture.MaxPixels = 16;

        var texture = Texture.FromImage("Assets/Small.png", TestPng.Encode(4, 4, (x, y) => ((byte)x, (byte)y, 0, 255)));

        Assert.Equal((4, 4), (texture.Width, texture.Height));
        // Red holds x and green y, so a flipped or transposed image would fail here.
        Assert.Equal(new Color(3 / 255f, 1 / 255f, 0, 1), texture.GetPixel(3, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Texture.MaxPixels = 0);
    }
}
