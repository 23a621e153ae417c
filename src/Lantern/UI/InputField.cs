using System.Text;
using Lantern.Events;
using Lantern.Serialization;
using Lantern.UI.EventSystems;

namespace Lantern.UI;

/// <summary>
/// A text box. Selecting it (by a press, or submit while selected) starts editing; while editing, each
/// frame handles, in this order:
/// <list type="number">
/// <item>this frame's keys in press order: Backspace, Delete, Left/Right (Shift extends the selection), Home/End,
/// Ctrl+A/C/X/V, Enter (ends editing, or a line break when multi-line) and Escape (restores the text from before editing and ends);</item>
/// <item>this frame's typed text (IME results included), filtered by <see cref="ContentType"/> and <see cref="CharacterLimit"/>.</item>
/// </list>
/// Every change raises <see cref="ValueChanged"/>; ending the edit (Enter, Escape, losing the selection)
/// raises <see cref="EndEdit"/>. The text shown in <see cref="TextLabel"/> is masked for passwords and
/// holds the IME composition at the caret; <see cref="Placeholder"/> is shown while the text is empty.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    [Serialized] private string _text = string.Empty;
    private readonly TextEditBuffer _buffer = new();
    private string _original = string.Empty;

    public Label? TextLabel;

    public Graphic? Placeholder;

    /// <summary>Most characters the text may hold; 0 means no limit.</summary>
    public int CharacterLimit;

    public InputContentType ContentType = InputContentType.Standard;

    public InputLineType LineType = InputLineType.SingleLine;

    /// <summary>The character shown for each character of a password.</summary>
    public char MaskCharacter = '*';

    /// <summary>Editing is allowed (caret, selection and copy still work when false).</summary>
    public bool ReadOnly;

    public EngineEvent<string> ValueChanged = new();

    public EngineEvent<string> EndEdit = new();

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>True while editing.</summary>
    public bool IsFocused { get; private set; }

    public int CaretPosition => IsFocused ? _buffer.Caret : _text.Length;

    public int SelectionStart => IsFocused ? _buffer.SelectionStart : _text.Length;

    public int SelectionEnd => IsFocused ? _buffer.SelectionEnd : _text.Length;

    public string SelectedText => IsFocused ? _buffer.SelectedText : string.Empty;

    /// <summary>The caret's index in the shown text (after the IME composition while composing).</summary>
    public int DisplayCaretIndex => CaretPosition + (IsFocused ? Input.CompositionText.Length : 0);

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Starts editing with the caret at the end of the text.</summary>
    public void Activate()
    {
        if (IsFocused || !CanInteract)
            return;
        IsFocused = true;
        _original = _text;
        _buffer.Reset(_text);
        ShowText();
    }

    /// <summary>Ends editing and raises <see cref="EndEdit"/> with the text.</summary>
    public void Deactivate()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        ShowText();
        EndEdit.Invoke(_text);
    }

    /// <summary>Selects the whole text (starting to edit first when needed).</summary>
    public void SelectAll()
    {
        Activate();
        if (IsFocused)
            _buffer.SelectAll();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        Activate();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        Deactivate();
        base.OnDeselect(eventData);
    }

    public virtual void OnSubmit(BaseEventData eventData) => Activate();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !CanInteract)
            return;
        Activate();
        if (IsFocused && TextLabel is { IsDestroyed: false }
            && UiGeometry.ScreenPointToLocalPointInRectangle(TextLabel.RectTransform, eventData.Position, eventData.PressEventCamera, out var local))
            _buffer.SetCaret(TextLabel.Layout.GetIndexAt(local), false);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused)
            return;
        eventData.Use();
        foreach (var key in Input.KeysDown)
        {
            if (!HandleKey(key))
                return;
        }
        if (Input.TypedText.Length > 0 && !ReadOnly)
            InsertFiltered(Input.TypedText);
        ShowText();
    }

    protected internal override void OnComponentEnable()
    {
        base.OnComponentEnable();
        ShowText();
    }

    protected internal override void OnComponentDisable()
    {
        Deactivate();
        base.OnComponentDisable();
    }

    // False when editing ended, so later keys of the frame are not applied.
    private bool HandleKey(Key key)
    {
        var shift = Input.ShiftHeld;
        var control = Input.ControlHeld;
        switch (key)
        {
            case Key.Backspace when !ReadOnly:
                if (_buffer.Backspace())
                    Commit();
                break;
            case Key.Delete when !ReadOnly:
                if (_buffer.Delete())
                    Commit();
                break;
            case Key.Left:
                _buffer.MoveLeft(shift);
                break;
            case Key.Right:
                _buffer.MoveRight(shift);
                break;
            case Key.Home:
                _buffer.SetCaret(0, shift);
                break;
            case Key.End:
                _buffer.SetCaret(_buffer.Text.Length, shift);
                break;
            case Key.A when control:
                _buffer.SelectAll();
                break;
            case Key.C when control:
                if (_buffer.HasSelection && ContentType != InputContentType.Password)
                    Clipboard.Text = _buffer.SelectedText;
                break;
            case Key.X when control && !ReadOnly:
                if (_buffer.HasSelection && ContentType != InputContentType.Password)
                {
                    Clipboard.Text = _buffer.SelectedText;
                    _buffer.DeleteSelection();
                    Commit();
                }
                break;
            case Key.V when control && !ReadOnly:
                InsertFiltered(Clipboard.Text);
                break;
            case Key.Enter or Key.KeypadEnter:
                if (LineType == InputLineType.MultiLineNewline && !ReadOnly)
                {
                    InsertFiltered("\n");
                    break;
                }
                Deactivate();
                return false;
            case Key.Escape:
                SetText(_original, true);
                Deactivate();
                return false;
        }
        return true;
    }

    private void InsertFiltered(string text)
    {
        var accepted = Filter(_buffer.Text[.._buffer.SelectionStart], _buffer.Text[_buffer.SelectionEnd..], text);
        if (accepted.Length == 0 && !_buffer.HasSelection)
            return;
        _buffer.Insert(accepted);
        Commit();
    }

    private void Commit()
    {
        if (_buffer.Text == _text)
            return;
        _text = _buffer.Text;
        ShowText();
        ValueChanged.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        var filtered = Filter(string.Empty, string.Empty, value ?? string.Empty);
        if (filtered == _text)
            return;
        _text = filtered;
        if (IsFocused)
            _buffer.Replace(filtered);
        ShowText();
        if (notify)
            ValueChanged.Invoke(_text);
    }

    // The characters of `text` that may go between `before` and `after`, within the character limit.
    private string Filter(string before, string after, string text)
    {
        var room = CharacterLimit > 0 ? CharacterLimit - before.Length - after.Length : int.MaxValue;
        var accepted = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var pair = char.IsSurrogatePair(text, i);
            var size = pair ? 2 : 1;
            if (accepted.Length + size > room)
                break;
            if (pair)
            {
                if (ContentType is InputContentType.Standard or InputContentType.Password)
                    accepted.Append(text, i, 2);
                i++;
                continue;
            }
            if (Accepts(text[i], before, accepted, after))
                accepted.Append(text[i]);
        }
        return accepted.ToString();
    }

    private bool Accepts(char c, string before, StringBuilder accepted, string after)
    {
        if (c == '\n')
            return LineType == InputLineType.MultiLineNewline && ContentType is InputContentType.Standard or InputContentType.Password;
        if (char.IsControl(c))
            return false;
        var atStart = before.Length + accepted.Length == 0;
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && atStart && !after.StartsWith('-')),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && atStart && !after.StartsWith('-'))
                                              || (c == '.' && !before.Contains('.') && !accepted.ToString().Contains('.') && !after.Contains('.')),
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            InputContentType.Pin => char.IsAsciiDigit(c),
            _ => true,
        };
    }

    private void ShowText()
    {
        var composing = IsFocused ? Input.CompositionText : string.Empty;
        var shown = ContentType == InputContentType.Password ? new string(MaskCharacter, _text.Length) : _text;
        if (composing.Length > 0)
            shown = shown.Insert(Math.Min(CaretPosition, shown.Length), composing);
        if (TextLabel is { IsDestroyed: false })
        {
            // What was typed is shown as typed, tags included.
            TextLabel.RichText = false;
            TextLabel.Text = shown;
        }
        if (Placeholder is { IsDestroyed: false })
            Placeholder.Enabled = shown.Length == 0;
    }
}
