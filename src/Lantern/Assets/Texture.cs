using StbImageSharp;

namespace Lantern.Assets;

/// <summary>
/// A decoded image: width, height and RGBA pixels (8 bits a channel, rows from the top). The desktop
/// host uploads it to the GPU on first use and keeps the upload in <see cref="DeviceData"/>.
/// </summary>
public sealed class Texture : Asset
{
    /// <summary>Largest width or height decoded; a larger header is refused before any pixel memory is taken.</summary>
    public const int MaxSize = 16384;

    /// <summary>The default of <see cref="MaxPixels"/>: 4096 × 4096 (64 MB of RGBA).</summary>
    public const long DefaultMaxPixels = 4096L * 4096;

    /// <summary>
    /// Most pixels one decoded image may have (width × height); a larger header is refused before any pixel
    /// memory is taken, so a small file cannot make the decoder take gigabytes.
    /// </summary>
    public static long MaxPixels
    {
        get => _maxPixels;
        set => _maxPixels = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The pixel limit of one image must be positive.");
    }

    private static long _maxPixels = DefaultMaxPixels;

    /// <summary>Creates a texture from RGBA pixels; <paramref name="pixels"/> must hold width × height × 4 bytes.</summary>
    public Texture(string name, int width, int height, byte[] pixels)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}': size {width}x{height} is not positive.");
        if (pixels.Length != (long)width * height * 4)
            throw new ArgumentException($"Texture '{name}': {pixels.Length} bytes do not fit {width}x{height} RGBA pixels.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public override AssetType Type => AssetType.Texture;

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>What the renderer uploaded for this texture; disposed when the texture is released.</summary>
    public object? DeviceData { get; set; }

    /// <summary>Decodes a PNG (or another format the decoder reads) into a texture.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image.</exception>
    public static Texture FromImage(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageResult image;
        try
        {
            CheckPngChunks(name, encoded);
            using (var header = new MemoryStream(encoded, writable: false))
            {
                var info = ImageInfo.FromStream(header) ?? throw new InvalidOperationException("unknown image format");
                if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSize || info.Height > MaxSize)
                    throw new InvalidDataException($"Texture '{name}': the image is {info.Width}x{info.Height}; at most {MaxSize}x{MaxSize} is read.");
                if ((long)info.Width * info.Height > MaxPixels)
                    throw new InvalidDataException($"Texture '{name}': the image is {info.Width}x{info.Height} ({(long)info.Width * info.Height} pixels); at most {MaxPixels} pixels are read.");
            }
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        // The decoder reports damaged data in several ways; a chunk length past the end, for one, seeks its stream before its start.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or IOException or OverflowException)
        {
            throw new InvalidDataException($"Texture '{name}': the {encoded.Length} bytes are not a readable image ({e.Message}).", e);
        }
        return new Texture(name, image.Width, image.Height, image.Data);
    }

    // The decoder sizes its buffers from each chunk's stated length before reading it: a few damaged
    // bytes claiming a huge chunk took half a gigabyte. Every chunk must lie inside the file.
    private static void CheckPngChunks(string name, byte[] encoded)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!encoded.AsSpan().StartsWith(signature))
            return;
        for (var at = signature.Length; at + 8 <= encoded.Length;)
        {
            var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(encoded.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(encoded, at + 4, 4);
            var room = (long)encoded.Length - at - 12;
            if (length > room)
                throw new InvalidDataException($"Texture '{name}': the PNG chunk '{type}' at byte {at} claims {length} bytes, more than the {encoded.Length}-byte file holds after it.");
            if (type == "IEND")
                return;
            at += 12 + (int)length;
        }
    }

    /// <summary>The colour of the pixel at (x, y), counted from the top left.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' ({Width}x{Height}).");
        var i = (y * Width + x) * 4;
        return new(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    protected override void OnDestroyed()
    {
        (DeviceData as IDisposable)?.Dispose();
        DeviceData = null;
    }
}
