namespace Lantern.UI;

/// <summary>
/// Text with a caret and a selection (from the anchor to the caret). Positions never fall between the
/// two halves of a surrogate pair.
/// </summary>
internal sealed class TextEditBuffer
{
    public string Text { get; private set; } = string.Empty;

    public int Caret { get; private set; }

    public int Anchor { get; private set; }

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public bool HasSelection => Caret != Anchor;

    public string SelectedText => Text[SelectionStart..SelectionEnd];

    /// <summary>Replaces the text and puts the caret at its end.</summary>
    public void Reset(string text)
    {
        Text = text;
        Caret = Anchor = text.Length;
    }

    /// <summary>Replaces the text and keeps caret and anchor where they still fit.</summary>
    public void Replace(string text)
    {
        Text = text;
        Caret = Snap(Math.Min(Caret, text.Length));
        Anchor = Snap(Math.Min(Anchor, text.Length));
    }

    public void SetCaret(int position, bool extendSelection)
    {
        Caret = Snap(Math.Clamp(position, 0, Text.Length));
        if (!extendSelection)
            Anchor = Caret;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    public void MoveLeft(bool extend) => SetCaret(!extend && HasSelection ? SelectionStart : Previous(Caret), extend);

    public void MoveRight(bool extend) => SetCaret(!extend && HasSelection ? SelectionEnd : Next(Caret), extend);

    /// <summary>Puts <paramref name="s"/> in place of the selection (or at the caret) and the caret after it.</summary>
    public void Insert(string s)
    {
        var start = SelectionStart;
        Text = Text[..start] + s + Text[SelectionEnd..];
        Caret = Anchor = start + s.Length;
    }

    /// <summary>Deletes the selection or the character before the caret; false when nothing changed.</summary>
    public bool Backspace()
    {
        if (HasSelection)
            return DeleteSelection();
        if (Caret == 0)
            return false;
        var from = Previous(Caret);
        Text = Text[..from] + Text[Caret..];
        Caret = Anchor = from;
        return true;
    }

    /// <summary>Deletes the selection or the character after the caret; false when nothing changed.</summary>
    public bool Delete()
    {
        if (HasSelection)
            return DeleteSelection();
        if (Caret == Text.Length)
            return false;
        Text = Text[..Caret] + Text[Next(Caret)..];
        return true;
    }

    public bool DeleteSelection()
    {
        if (!HasSelection)
            return false;
        Insert(string.Empty);
        return true;
    }

    private int Previous(int i) => i <= 0 ? 0 : i >= 2 && char.IsSurrogatePair(Text[i - 2], Text[i - 1]) ? i - 2 : i - 1;

    private int Next(int i) => i >= Text.Length ? Text.Length : i + 1 < Text.Length && char.IsSurrogatePair(Text[i], Text[i + 1]) ? i + 2 : i + 1;

    private int Snap(int i) => i > 0 && i < Text.Length && char.IsSurrogatePair(Text[i - 1], Text[i]) ? i - 1 : i;
}
