using System.Text;
using System.Text.RegularExpressions;

namespace Lantern.UI;

/// <summary>
/// Reads the colour tags of a text ("&lt;color=#ff0000&gt;red&lt;/color&gt;", "&lt;color=red&gt;", quoted or
/// not, nested): the text without tags and one colour per remaining character. A colour that cannot be
/// read keeps the surrounding colour; a closing tag without an opening one is dropped.
/// </summary>
internal static partial class RichTextParser
{
    [GeneratedRegex(@"<color=(?<value>""[^""<>]*""|[^<>\s]*)>|</color>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();

    public static (string Plain, Color[] Colors) Parse(string text, Color baseColor, bool richText)
    {
        if (!richText || !text.Contains('<'))
            return (text, Fill(text.Length, baseColor));
        var plain = new StringBuilder(text.Length);
        var colors = new List<Color>(text.Length);
        var stack = new Stack<Color>();
        var current = baseColor;
        var last = 0;
        foreach (Match match in TagPattern().Matches(text))
        {
            Append(text, last, match.Index - last, current, plain, colors);
            last = match.Index + match.Length;
            if (match.Groups["value"].Success)
            {
                stack.Push(current);
                if (Color.TryParse(match.Groups["value"].Value.Trim('"'), out var c))
                    current = c;
            }
            else if (stack.Count > 0)
            {
                current = stack.Pop();
            }
        }
        Append(text, last, text.Length - last, current, plain, colors);
        return (plain.ToString(), colors.ToArray());
    }

    private static void Append(string text, int start, int length, Color color, StringBuilder plain, List<Color> colors)
    {
        plain.Append(text, start, length);
        for (var i = 0; i < length; i++)
            colors.Add(color);
    }

    private static Color[] Fill(int length, Color color)
    {
        var colors = new Color[length];
        Array.Fill(colors, color);
        return colors;
    }
}
