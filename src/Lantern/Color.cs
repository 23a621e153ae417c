/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and names. Names and
 * hex text both become a packed integer with red in the top byte and alpha in the lowest, which
 * FromRgba splits into channels. Channels are not clamped on construction or multiplication, only
 * when converted to bytes.
 */
using System.Globalization;

namespace Lantern;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    /// <summary>
    /// Full green, unlike the name "green" in the table below, which gives 0x008000; "lime" is the
    /// name that matches this value.
    /// </summary>
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Same colour with another alpha.</summary>
    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Linear interpolation, <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Alpha is blended like the other channels: halfway from Clear to White gives 0.5 in all
        // four.
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Channels as bytes (rounded, clamped).</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Values are 0xRRGGBB without alpha; TryFromName adds an opaque one. Lookup ignores case.
    /// </summary>
    private static readonly Dictionary<string, uint> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = 0x000000, ["white"] = 0xffffff, ["red"] = 0xff0000, ["green"] = 0x008000,
        ["lime"] = 0x00ff00, ["blue"] = 0x0000ff, ["yellow"] = 0xffff00, ["cyan"] = 0x00ffff,
        ["aqua"] = 0x00ffff, ["magenta"] = 0xff00ff, ["fuchsia"] = 0xff00ff, ["grey"] = 0x808080,
        ["gray"] = 0x808080, ["silver"] = 0xc0c0c0, ["orange"] = 0xffa500, ["purple"] = 0x800080,
        ["brown"] = 0xa52a2a, ["maroon"] = 0x800000, ["navy"] = 0x000080, ["olive"] = 0x808000,
        ["teal"] = 0x008080, ["darkblue"] = 0x0000a0, ["lightblue"] = 0xadd8e6,
    };

    /// <summary>A colour by its web name (red, lime, orange, navy, ...; "clear" is transparent).</summary>
    public static bool TryFromName(string? name, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(name))
            return false;
        // Handled apart because the table cannot express transparency.
        if (name.Trim().Equals("clear", StringComparison.OrdinalIgnoreCase))
        {
            color = Clear;
            return true;
        }
        if (!Named.TryGetValue(name.Trim(), out var rgb))
            return false;
        // Moves the colour up a byte and sets alpha to 255: 0xffa500 becomes 0xffa500ff.
        color = FromRgba((rgb << 8) | 0xFF);
        return true;
    }

    /// <summary>
    /// Parses "#rgb", "#rgba", "#rrggbb" or "#rrggbbaa" (the leading '#' optional) or a web colour
    /// name (see <see cref="TryFromName"/>).
    /// </summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Also sets the result to default when no name matches, so the failing returns below need
        // not assign it.
        if (TryFromName(text, out color))
            return true;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var s = text.Trim();
        if (s[0] == '#')
            s = s[1..];
        // Doubles each digit of the short forms: "f80" becomes "ff8800", then 0xff8800ff once
        // alpha is added.
        if (s.Length is 3 or 4)
            s = string.Concat(s.Select(c => new string(c, 2)));
        // Eight hex digits just fill a uint, so the length check also rules out overflow. A lone
        // "#" leaves no digits and fails here.
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        color = FromRgba(s.Length == 6 ? (v << 8) | 0xFF : v);
        return true;
    }

    private static Color FromRgba(uint v) =>
        new((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);

    /// <summary>"#rrggbbaa".</summary>
    public string ToHex()
    {
        // Channels read from bytes round back to the same bytes, so hex text parsed by TryParse
        // comes out with equal values.
        var (r, g, b, a) = ToBytes();
        return $"#{r:x2}{g:x2}{b:x2}{a:x2}";
    }

    /// <summary>
    /// Clamps before the cast, so 1.2 gives 255 rather than an out-of-range conversion. Halves
    /// round to even: 0.5 gives 127.5, then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
