using System.Numerics;
using System.Text;
using Lantern.Text;

namespace Lantern.UI;

/// <summary>
/// A text broken into lines and colour runs inside a rectangle. Lines break at '\n' and, when wrapping,
/// after spaces or around wide (CJK) characters; a word longer than the width breaks where it must.
/// Spaces at a wrap point are not drawn.
/// </summary>
public sealed class TextLayout
{
    private readonly ITextMeasurer _measurer;
    private readonly TextSettings _settings;

    private TextLayout(string plain, List<TextLine> lines, float lineHeight, ITextMeasurer measurer, TextSettings settings)
    {
        PlainText = plain;
        Lines = lines;
        LineHeight = lineHeight;
        _measurer = measurer;
        _settings = settings;
        var width = 0f;
        foreach (var line in lines)
            width = MathF.Max(width, line.Width);
        Size = new Vector2(width, lines.Count * lineHeight);
    }

    /// <summary>The metrics used by labels; the desktop host installs one backed by its fonts.</summary>
    public static ITextMeasurer Measurer { get; set; } = MonospaceTextMeasurer.Instance;

    /// <summary>The text without colour tags; line ranges and caret indices refer to it.</summary>
    public string PlainText { get; }

    /// <summary>At least one line (an empty text has one empty line).</summary>
    public IReadOnlyList<TextLine> Lines { get; }

    public float LineHeight { get; }

    /// <summary>The widest line's width and the height of all lines.</summary>
    public Vector2 Size { get; }

    /// <summary>Lays out <paramref name="text"/> in <paramref name="area"/> (local coordinates, y up).</summary>
    public static TextLayout Build(string text, TextSettings settings, Rect area, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        var (plain, colors) = Styled((text ?? string.Empty).Replace("\r\n", "\n"), settings);
        var lineHeight = measurer.LineHeight(settings.Font, settings.FontSize) * settings.LineSpacing;
        var ranges = new List<(int Start, int Length)>();
        var paragraphStart = 0;
        for (var i = 0; i <= plain.Length; i++)
        {
            if (i < plain.Length && plain[i] != '\n')
                continue;
            if (settings.Wrap && area.Width > 0)
                Wrap(plain, paragraphStart, i, area.Width, measurer, settings, ranges);
            else
                ranges.Add((paragraphStart, i - paragraphStart));
            paragraphStart = i + 1;
        }

        var h = settings.Alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        var total = ranges.Count * lineHeight;
        var top = settings.Alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => area.Center.Y + total / 2,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => area.YMin + total,
            _ => area.YMax,
        };
        var lines = new List<TextLine>(ranges.Count);
        for (var n = 0; n < ranges.Count; n++)
        {
            var (start, length) = ranges[n];
            var width = measurer.MeasureWidth(plain.AsSpan(start, length), settings.Font, settings.FontSize);
            var position = new Vector2(area.XMin + (area.Width - width) * h, top - n * lineHeight);
            lines.Add(new TextLine(position, width, lineHeight, start, length, Runs(plain, colors, start, length, position, width, measurer, settings)));
        }
        return new TextLayout(plain, lines, lineHeight, measurer, settings);
    }

    /// <summary>The top of the caret before plain character <paramref name="index"/>, in local space; its height is <see cref="LineHeight"/>.</summary>
    public Vector2 GetCaretPosition(int index)
    {
        index = Math.Clamp(index, 0, PlainText.Length);
        var line = Lines[0];
        foreach (var candidate in Lines)
        {
            if (candidate.Start > index)
                break;
            line = candidate;
        }
        var end = Math.Min(index, line.Start + line.Length);
        var x = _measurer.MeasureWidth(PlainText.AsSpan(line.Start, end - line.Start), _settings.Font, _settings.FontSize);
        return new Vector2(line.Position.X + x, line.Position.Y);
    }

    /// <summary>The plain character index nearest to a local point (for placing a caret by pointer).</summary>
    public int GetIndexAt(Vector2 local)
    {
        var line = Lines[^1];
        foreach (var candidate in Lines)
        {
            if (local.Y > candidate.Position.Y - candidate.Height)
            {
                line = candidate;
                break;
            }
        }
        var x = line.Position.X;
        var i = line.Start;
        var end = line.Start + line.Length;
        while (i < end)
        {
            var len = char.IsHighSurrogate(PlainText[i]) && i + 1 < end ? 2 : 1;
            var w = _measurer.MeasureWidth(PlainText.AsSpan(i, len), _settings.Font, _settings.FontSize);
            if (local.X < x + w / 2)
                return i;
            x += w;
            i += len;
        }
        return end;
    }

    // The text without colour tags and the colour of each of its characters.
    private static (string Plain, Color[] Colors) Styled(string text, TextSettings settings)
    {
        if (!settings.RichText)
        {
            var same = new Color[text.Length];
            Array.Fill(same, settings.Color);
            return (text, same);
        }
        var plain = new StringBuilder(text.Length);
        var colors = new List<Color>(text.Length);
        foreach (var run in RichText.Parse(text))
        {
            plain.Append(run.Text);
            colors.AddRange(Enumerable.Repeat(run.Color ?? settings.Color, run.Text.Length));
        }
        return (plain.ToString(), colors.ToArray());
    }

    private static void Wrap(string text, int start, int end, float maxWidth, ITextMeasurer m, TextSettings s, List<(int, int)> ranges)
    {
        var lineStart = start;
        var lastBreak = -1;
        var width = 0f;
        var i = start;
        while (i < end)
        {
            var len = char.IsHighSurrogate(text[i]) && i + 1 < end ? 2 : 1;
            var isSpace = text[i] == ' ';
            var isWide = Rune.TryGetRuneAt(text, i, out var rune) && MonospaceTextMeasurer.IsWide(rune);
            if (isWide && i > lineStart && CanBreakBefore(text, i))
                lastBreak = i;
            var w = m.MeasureWidth(text.AsSpan(i, len), s.Font, s.FontSize);
            if (width + w > maxWidth && i > lineStart)
            {
                if (isSpace)
                {
                    AddTrimmed(text, lineStart, i, ranges);
                    lineStart = i + len;
                    i = lineStart;
                    width = 0;
                    lastBreak = -1;
                    continue;
                }
                var breakAt = lastBreak > lineStart ? lastBreak : i;
                AddTrimmed(text, lineStart, breakAt, ranges);
                lineStart = breakAt;
                width = m.MeasureWidth(text.AsSpan(lineStart, i - lineStart), s.Font, s.FontSize);
                lastBreak = -1;
                continue;
            }
            width += w;
            i += len;
            if ((isSpace || isWide) && (i >= end || CanBreakBefore(text, i)))
                lastBreak = i;
        }
        AddTrimmed(text, lineStart, end, ranges);
    }

    // Chinese line breaking: closing punctuation never starts a line and an opening bracket never ends
    // one; the character before them moves to the next line with them instead.
    private static bool CanBreakBefore(string text, int index) =>
        !NoLineStart.Contains(text[index]) && (index == 0 || !NoLineEnd.Contains(text[index - 1]));

    private const string NoLineStart = "，。、；：？！）」』》〉】〕…—～,.;:?!)]}%";
    private const string NoLineEnd = "（「『《〈【〔([{";

    private static void AddTrimmed(string text, int start, int end, List<(int, int)> ranges)
    {
        while (end > start && text[end - 1] == ' ')
            end--;
        ranges.Add((start, end - start));
    }

    // A line of one colour is one run as wide as the line, which was measured already.
    private static List<TextRun> Runs(string plain, Color[] colors, int start, int length, Vector2 linePosition, float lineWidth, ITextMeasurer m, TextSettings s)
    {
        var runs = new List<TextRun>();
        var x = linePosition.X;
        var runStart = start;
        for (var i = start + 1; i <= start + length; i++)
        {
            if (i < start + length && colors[i] == colors[runStart])
                continue;
            var text = plain.Substring(runStart, i - runStart);
            var w = runStart == start && i == start + length ? lineWidth : m.MeasureWidth(text, s.Font, s.FontSize);
            runs.Add(new TextRun(text, colors[runStart], new Vector2(x, linePosition.Y), w));
            x += w;
            runStart = i;
        }
        return runs;
    }
}
