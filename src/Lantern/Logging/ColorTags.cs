using System.Text;
using System.Text.RegularExpressions;
using Lantern.Text;

namespace Lantern.Logging;

/// <summary>
/// Renders the rich-text colour tags of log lines ("&lt;color=#ffa673&gt;...&lt;/color&gt;", "&lt;color=red&gt;")
/// as ANSI colours for a terminal, or strips them for plain output. Other text is left as it is.
/// </summary>
public static class ColorTags
{
    private const string AnsiDefault = "\u001b[39m";

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text) => RichText.Strip(text);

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
        foreach (Match match in RichText.TagPattern().Matches(text))
        {
            output.Append(text, last, match.Index - last);
            last = match.Index + match.Length;
            if (match.Groups["value"].Success)
            {
                var sequence = AnsiFor(match.Groups["value"].Value) ?? Current(stack);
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
        if (RichText.ColorOf(value) is not { } color)
            return null;
        var (r, g, b, _) = color.ToBytes();
        return $"\u001b[38;2;{r};{g};{b}m";
    }
}
