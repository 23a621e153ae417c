namespace Lantern.Assets;

/// <summary>A TrueType or OpenType font file; the desktop host rasterises it on demand.</summary>
public sealed class Font : Asset
{
    public Font(string name, byte[] data)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!LooksLikeFont(data))
            throw new InvalidDataException($"Font '{name}': the {data.Length} bytes are not a TrueType or OpenType font.");
        Data = data;
    }

    public override AssetType Type => AssetType.Font;

    /// <summary>The font file's bytes.</summary>
    public byte[] Data { get; }

    /// <summary>True for the signatures of TrueType (0x00010000, "true"), OpenType ("OTTO") and collections ("ttcf").</summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && (data[..4].SequenceEqual(new byte[] { 0, 1, 0, 0 }) || data.StartsWith("OTTO"u8)
                              || data.StartsWith("true"u8) || data.StartsWith("ttcf"u8));
}
