namespace Lantern.Bundles;

/// <summary>
/// The bundle file, all numbers little-endian:
/// <list type="number">
/// <item>magic "LNBD" (4 bytes), format version (u16, currently 1), flags (u16, 0);</item>
/// <item>entry count (i32), data length in bytes (i32);</item>
/// <item>bundle name: byte count (u16) and UTF-8 bytes;</item>
/// <item>entry table, one entry per asset in write order: asset path (u16 byte count and UTF-8 bytes),
/// asset type (u8, <see cref="Lantern.Assets.AssetType"/>), offset (i32) and length (i32) of its data,
/// counted from the start of the data section;</item>
/// <item>the data section: exactly the declared data length, up to the end of the file.</item>
/// </list>
/// Asset paths are unique within a bundle and compared ordinally. How each asset type's data is
/// encoded is described on <see cref="Lantern.Assets.AssetCodec"/>.
/// </summary>
public static class BundleFormat
{
    /// <summary>The first four bytes of every bundle file.</summary>
    public static ReadOnlySpan<byte> Magic => "LNBD"u8;

    /// <summary>The format version this engine writes and reads.</summary>
    public const ushort Version = 1;

    /// <summary>Bytes before the bundle name: magic, version, flags, entry count, data length.</summary>
    internal const int FixedHeaderSize = 16;

    /// <summary>Smallest possible table entry: empty-path length, type, offset, length.</summary>
    internal const int MinEntrySize = 2 + 1 + 4 + 4;
}
