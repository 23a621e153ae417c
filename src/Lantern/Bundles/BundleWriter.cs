/*
 * Collects named assets in memory and serialises them as one binary bundle. Each typed helper
 * turns its argument into bytes and goes through Add, which does the checks and records path, type
 * and data. WriteTo then emits a header, a table of entries and the data blocks, walking the same
 * list twice so that table and data agree in order. Sizes and text lengths are checked when an
 * entry is added, because the writing code casts them to narrower integers without checking again.
 */
using System.Buffers.Binary;
using System.Text;
using Lantern.Assets;

namespace Lantern.Bundles;

/// <summary>
/// Writes a bundle file (layout on <see cref="BundleFormat"/>). Entries are written in the order they
/// were added, so the same input gives the same bytes.
/// </summary>
public sealed class BundleWriter
{
    /// <summary>
    /// Insertion order is the file order. The arrays are held by reference, so a caller that
    /// changes one after adding it changes what WriteTo emits.
    /// </summary>
    private readonly List<(string Path, AssetType Type, byte[] Data)> _entries = new();
    /// <summary>
    /// Compared ordinally, so "UI/a.png" and "ui/a.png" are two different entries.
    /// </summary>
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);
    /// <summary>
    /// Sum of all entry lengths. Kept as a long so that the limit check in Add cannot overflow
    /// before it compares.
    /// </summary>
    private long _dataLength;

    /// <summary>Starts a bundle named <paramref name="name"/> (the name under which it is loaded).</summary>
    public BundleWriter(string name)
    {
        CheckText(name, "bundle name", allowEmpty: false);
        Name = name;
    }

    public string Name { get; }

    public int Count => _entries.Count;

    /// <summary>Adds an entry; its data must be encoded as <see cref="AssetCodec"/> describes for the type.</summary>
    public BundleWriter Add(string assetPath, AssetType type, byte[] data)
    {
        // All checks come before the first change to the list and total, so an Add that throws
        // leaves the writer as it was.
        ArgumentNullException.ThrowIfNull(data);
        CheckText(assetPath, "asset path", allowEmpty: false);
        if (!Enum.IsDefined(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, $"Bundle '{Name}': asset type {(int)type} of '{assetPath}' is unknown.");
        // A total of exactly int.MaxValue still passes. This bound keeps the total and each offset
        // in WriteTo within a signed 32-bit field.
        if (_dataLength + data.Length > int.MaxValue)
            throw new InvalidOperationException($"Bundle '{Name}': adding '{assetPath}' makes the data larger than 2 GiB.");
        // Must stay the last check: it also records the path, and a later failure would leave the
        // path taken without an entry.
        if (!_paths.Add(assetPath))
            throw new ArgumentException($"Bundle '{Name}' already has an entry '{assetPath}'.", nameof(assetPath));
        _entries.Add((assetPath, type, data));
        _dataLength += data.Length;
        return this;
    }

    /// <summary>Adds an encoded image (PNG) as a texture.</summary>
    public BundleWriter AddTexture(string assetPath, byte[] encodedImage) => Add(assetPath, AssetType.Texture, encodedImage);

    /// <summary>Adds raw bytes as a text asset.</summary>
    public BundleWriter AddTextAsset(string assetPath, byte[] bytes) => Add(assetPath, AssetType.TextAsset, bytes);

    /// <summary>Adds text (stored as UTF-8) as a text asset.</summary>
    public BundleWriter AddTextAsset(string assetPath, string text) => Add(assetPath, AssetType.TextAsset, Encoding.UTF8.GetBytes(text));

    public BundleWriter AddFont(string assetPath, byte[] fontFile) => Add(assetPath, AssetType.Font, fontFile);

    /// <summary>Adds a WAV file as an audio clip.</summary>
    public BundleWriter AddAudioClip(string assetPath, byte[] wav) => Add(assetPath, AssetType.AudioClip, wav);

    /// <summary>Adds a shader asset naming a built-in effect.</summary>
    public BundleWriter AddShader(string assetPath, string effectName) => Add(assetPath, AssetType.Shader, Encoding.UTF8.GetBytes(effectName));

    /// <summary>
    /// The JSON text is stored as UTF-8 and is not parsed here, so malformed JSON is not noticed at
    /// this point.
    /// </summary>
    public BundleWriter AddPrefab(string assetPath, string json) => Add(assetPath, AssetType.Prefab, Encoding.UTF8.GetBytes(json));

    public BundleWriter AddScene(string assetPath, string json) => Add(assetPath, AssetType.Scene, Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// The object is serialised during this call, so later changes to it do not reach the bundle.
    /// The other helpers that take data objects work the same way.
    /// </summary>
    public BundleWriter AddSprite(string assetPath, SpriteData sprite) => Add(assetPath, AssetType.Sprite, AssetCodec.ToJson(sprite));

    public BundleWriter AddSpriteAtlas(string assetPath, SpriteAtlasData atlas) => Add(assetPath, AssetType.SpriteAtlas, AssetCodec.ToJson(atlas));

    public BundleWriter AddMaterial(string assetPath, MaterialData material) => Add(assetPath, AssetType.Material, AssetCodec.ToJson(material));

    public BundleWriter AddAnimationClip(string assetPath, AnimationClipData clip) => Add(assetPath, AssetType.AnimationClip, AssetCodec.ToJson(clip));

    public BundleWriter AddAnimatorController(string assetPath, AnimatorControllerData controller) =>
        Add(assetPath, AssetType.AnimatorController, AssetCodec.ToJson(controller));

    /// <summary>The bundle file's bytes.</summary>
    public byte[] ToArray()
    {
        using var stream = new MemoryStream();
        WriteTo(stream);
        return stream.ToArray();
    }

    /// <summary>Writes the bundle file to <paramref name="stream"/>.</summary>
    public void WriteTo(Stream stream)
    {
        // One scratch buffer for the header's 16-bit fields; only its first two bytes are written
        // each time.
        Span<byte> number = stackalloc byte[4];
        stream.Write(BundleFormat.Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(number, BundleFormat.Version);
        stream.Write(number[..2]);
        BinaryPrimitives.WriteUInt16LittleEndian(number, 0);
        stream.Write(number[..2]);
        WriteInt(stream, _entries.Count);
        // The cast loses nothing because Add keeps the total at or below int.MaxValue.
        WriteInt(stream, (int)_dataLength);
        WriteText(stream, Name);
        // Offsets count from the start of the data area, not of the file. Entries of 10 and 5
        // bytes get offsets 0 and 10, with a total of 15.
        var offset = 0;
        foreach (var (path, type, data) in _entries)
        {
            WriteText(stream, path);
            stream.WriteByte((byte)type);
            WriteInt(stream, offset);
            WriteInt(stream, data.Length);
            offset += data.Length;
        }
        // The data follows in table order with no padding or separators; either would make the
        // offsets above wrong.
        foreach (var entry in _entries)
            stream.Write(entry.Data);
    }

    private static void WriteInt(Stream stream, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        stream.Write(b);
    }

    /// <summary>
    /// Writes a 16-bit length in UTF-8 bytes, not characters, then the bytes. The length fits
    /// because names and paths have passed CheckText.
    /// </summary>
    private static void WriteText(Stream stream, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)bytes.Length);
        stream.Write(b);
        stream.Write(bytes);
    }

    private static void CheckText(string text, string what, bool allowEmpty)
    {
        ArgumentNullException.ThrowIfNull(text, what);
        if (!allowEmpty && text.Length == 0)
            throw new ArgumentException($"The {what} is empty.", what);
        // Text over this limit has far more than 40 characters, since a UTF-16 unit takes at most
        // three UTF-8 bytes, so the slice in the message stays in range.
        if (Encoding.UTF8.GetByteCount(text) > ushort.MaxValue)
            throw new ArgumentException($"The {what} '{text[..40]}...' is longer than {ushort.MaxValue} UTF-8 bytes.", what);
    }
}
