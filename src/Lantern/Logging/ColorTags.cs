using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Lantern.Logging;

/// <summary>
/// Renders the rich-text colour tags of log lines ("&lt;color=#ffa673&gt;...&lt;/color&gt;", "&lt;color=red&gt;")
/// as ANSI colours for a terminal, or strips them for plain output. Other text is left as it is.
/// </summary>
public static partial class ColorTags
{
    private const string AnsiDefault = "\u001b[39m";

    private static readonly Dictionary<string, string> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = "000000", ["white"] = "ffffff", ["red"] = "ff0000", ["green"] = "008000",
        ["lime"] = "00ff00", ["blue"] = "0000ff", ["yellow"] = "ffff00", ["cyan"] = "00ffff",
        ["aqua"] = "00ffff", ["magenta"] = "ff00ff", ["fuchsia"] = "ff00ff", ["grey"] = "808080",
        ["gray"] = "808080", ["silver"] = "c0c0c0", ["orange"] = "ffa500", ["purple"] = "800080",
        ["brown"] = "a52a2a", ["maroon"] = "800000", ["navy"] = "000080", ["olive"] = "808000",
        ["teal"] = "008080", ["darkblue"] = "0000a0", ["lightblue"] = "add8e6",
    };

    [GeneratedRegex(@"<color=(?<value>""[^""<>]*""|[^<>\s]*)>|</color>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text) =>
        text.Contains('<') ? TagPattern().Replace(text, "") : text;

    /// <summary>
    /// The text with each colour tag replaced by a 24-bit ANSI foreground colour; a closing tag restores the
    /// colour outside it. Unknown colours keep the current colour. The result ends in the default colour.
    /// </summary>
    public static string ToAnsi(string text)
    {
        if (!text.Contains('<'))
            return text;
        var stack = new Stack<string>();
        var output = new StringBuilder(text.Length + 16);
        var last = 0;
        foreach (Match match in TagPattern().Matches(text))
        {
            output.Append(text, last, match.Index - last);
            last = match.Index + match.Length;
            if (match.Groups["value"].Success)
            {
                var sequence = AnsiFor(match.Groups["value"].Value.Trim('"')) ?? Current(stack);
                stack.Push(sequence);
                output.Append(sequence);
            }
            else if (stack.Count > 0)
            {
                stack.Pop();
                output.Append(Current(stack));
            }
        }
        output.Append(text, last, text.Length - last);
        if (stack.Count > 0)
            output.Append(AnsiDefault);
        return output.ToString();
    }

    private static string Current(Stack<string> stack) => stack.Count > 0 ? stack.Peek() : AnsiDefault;

    private static string? AnsiFor(string value)
    {
        var hex = value.StartsWith('#') ? value[1..] : NamedColors.GetValueOrDefault(value);
        if (hex is null || (hex.Length != 6 && hex.Length != 8 && hex.Length != 3 && hex.Length != 4))
            return null;
        if (hex.Length <= 4)
            hex = string.Concat(hex[..3].Select(c => new string(c, 2)));
        if (!int.TryParse(hex.AsSpan(0, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            return null;
        return $"\u001b[38;2;{(rgb >> 16) & 0xff};{(rgb >> 8) & 0xff};{rgb & 0xff}m";
    }
}
