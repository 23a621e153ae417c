using System.Text.RegularExpressions;

namespace Lantern.Text;

/// <summary>
/// The colour markup of texts: "&lt;color=#rrggbb[aa]&gt;...&lt;/color&gt;" or a colour name, quoted or
/// not, nested. A closing tag returns to the colour outside it; an unknown colour keeps the current
/// one; a stray closing tag is dropped. Other markup is left as text.
/// </summary>
public static partial class RichText
{
    /// <summary>Matches an opening tag (group "value") or a closing tag.</summary>
    [GeneratedRegex(@"<color=(?<value>""[^""<>]*""|[^<>\s]*)>|</color>", RegexOptions.IgnoreCase)]
    public static partial Regex TagPattern();

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text) => text.Contains('<') ? TagPattern().Replace(text, "") : text;

    /// <summary>The colour a tag's value names: "#hex" or a web colour name; null when it names none.</summary>
    public static Color? ColorOf(string tagValue)
    {
        var v = tagValue.Trim('"');
        return v.StartsWith('#') ? Color.TryParse(v, out var c) ? c : null : Color.TryFromName(v, out var n) ? n : null;
    }

    /// <summary>Splits a text into runs of one colour each; empty runs are left out.</summary>
    public static IReadOnlyList<RichTextRun> Parse(string text)
    {
        if (!text.Contains('<'))
            return text.Length == 0 ? [] : [new RichTextRun(text, null)];
        var runs = new List<RichTextRun>();
        var stack = new Stack<Color?>();
        var last = 0;
        foreach (Match match in TagPattern().Matches(text))
        {
            Add(text[last..match.Index]);
            last = match.Index + match.Length;
            if (match.Groups["value"].Success)
                stack.Push(ColorOf(match.Groups["value"].Value) ?? Current());
            else if (stack.Count > 0)
                stack.Pop();
        }
        Add(text[last..]);
        return runs;

        Color? Current() => stack.Count > 0 ? stack.Peek() : null;

        void Add(string piece)
        {
            if (piece.Length > 0)
                runs.Add(new RichTextRun(piece, Current()));
        }
    }
}
