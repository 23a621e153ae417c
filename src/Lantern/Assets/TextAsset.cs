using System.Text;

namespace Lantern.Assets;

/// <summary>Raw bytes with a UTF-8 text view (data files, tables, the hot assembly's ".bytes").</summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
        : base(name) => Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));

    /// <summary>Creates a text asset holding the UTF-8 encoding of <paramref name="text"/>.</summary>
    public TextAsset(string name, string text)
        : this(name, Encoding.UTF8.GetBytes(text)) => _text = text;

    public override AssetType Type => AssetType.TextAsset;

    /// <summary>The stored bytes, unchanged.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    /// <summary>UTF-8 text of <paramref name="bytes"/> without a leading byte-order mark.</summary>
    internal static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        var preamble = Encoding.UTF8.Preamble;
        if (bytes.StartsWith(preamble))
            bytes = bytes[preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }
}
