/*
 * Drives an InputField the way a user would and checks its text, labels, focus and events. Build
 * sets up the event system, canvas and field, and hooks the field's two events to the lists
 * _changes and _ends, so a test can check which values were reported and in what order. Input then
 * goes through Pointer, which steps frames after each action, so the field has reacted by the time
 * the next assertion reads it. Build has to run before the first pointer action.
 */
using Lantern.UI;

namespace Lantern.Tests.UI;

public class InputFieldTests : UiTest
{
    /// <summary>
    /// Filled by the listeners that Build adds. xUnit creates a new instance of the class for each
    /// test case, so both lists start empty.
    /// </summary>
    private readonly List<string> _changes = new();
    private readonly List<string> _ends = new();

    /// <summary>
    /// A limit of 0 means no limit: the theory rows below that pass 0 keep all the characters their
    /// content type allows.
    /// </summary>
    private InputField Build(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var root = ImageBox(canvas, "input", 100, 100, 300, 40);
        var label = Box(root, "text", 0, 0, 300, 40).SceneObject.AddComponent<Label>();
        var placeholder = Box(root, "placeholder", 0, 0, 300, 40).SceneObject.AddComponent<Label>();
        placeholder.Text = "Enter name...";
        var field = root.SceneObject.AddComponent<InputField>();
        field.TextLabel = label;
        field.Placeholder = placeholder;
        field.ContentType = type;
        field.CharacterLimit = limit;
        // The listeners go on last, so nothing raised by the setup above ends up in the lists.
        field.ValueChanged.AddListener(_changes.Add);
        field.EndEdit.AddListener(_ends.Add);
        return field;
    }

    [Fact]
    public void A_click_focuses_typing_edits_and_enter_ends_the_edit()
    {
        var field = Build();
        Pointer.Click(200, 120);
        Assert.True(field.IsFocused);
        // Type delivers its whole string in one frame, so each call adds one entry to _changes.
        // Left then puts the caret before the o, and the extra l turns "helo" into "hello".
        Pointer.Type("helo");
        Pointer.Tap(Key.Left);
        Pointer.Type("l");
        Pointer.Tap(Key.End);
        Pointer.Type(" 世界");
        Pointer.Tap(Key.Backspace);
        Assert.Equal("hello 世", field.Text);
        Assert.Equal("hello 世", field.TextLabel!.Text);
        Assert.False(field.TextLabel.RichText);
        Assert.False(field.Placeholder!.Enabled);
        Assert.Equal(["helo", "hello", "hello 世界", "hello 世"], _changes);

        Pointer.Tap(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["hello 世"], _ends);
        // Enter while selected but not editing starts editing again rather than doing nothing.
        Pointer.Tap(Key.Enter);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void Selection_copy_cut_and_paste_work_through_the_clipboard()
    {
        var field = Build();
        field.Text = "abcdef";
        Pointer.Click(200, 120);
        Pointer.Tap(Key.Home);
        Pointer.Tap(Key.Right, Key.LeftShift);
        Pointer.Tap(Key.Right, Key.LeftShift);
        Assert.Equal("ab", field.SelectedText);
        Pointer.Tap(Key.X, Key.LeftControl);
        Assert.Equal("cdef", field.Text);
        Pointer.Tap(Key.End);
        Pointer.Tap(Key.V, Key.LeftControl);
        Assert.Equal("cdefab", field.Text);
        Pointer.Tap(Key.A, Key.LeftControl);
        // Typing over a selection replaces it and leaves the clipboard alone, so "ab" from the cut
        // is still there at the end.
        Pointer.Type("z");
        Assert.Equal("z", field.Text);
        Assert.Equal("ab", Clipboard.Text);
    }

    [Fact]
    public void Escape_restores_the_text_from_before_editing()
    {
        var field = Build();
        field.Text = "keep";
        // Drops anything the assignment above reported, leaving only the typing and the restore to
        // be compared.
        _changes.Clear();
        Pointer.Click(200, 120);
        Pointer.Type("xx");
        Pointer.Tap(Key.Escape);
        Assert.Equal("keep", field.Text);
        // Escape reports the restored text as a change of its own and still ends the edit, with
        // the old text as the final value.
        Assert.Equal(["keepxx", "keep"], _changes);
        Assert.Equal(["keep"], _ends);
    }

    [Theory]
    [InlineData(InputContentType.IntegerNumber, 0, "-12-3a4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, 0, "3.1.4x", "3.14")]
    [InlineData(InputContentType.Pin, 4, "12-3456", "1234")]
    [InlineData(InputContentType.Alphanumeric, 0, "ab_c 9!", "abc9")]
    [InlineData(InputContentType.Standard, 3, "a😀bc", "a😀")]
    public void Typed_text_is_filtered_by_content_type_and_character_limit(InputContentType type, int limit, string typed, string expected)
    {
        var field = Build(type, limit);
        Pointer.Click(200, 120);
        Pointer.Type(typed);
        Assert.Equal(expected, field.Text);
        // Assigning from code has to pass through the same filter as typing.
        field.Text = typed;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Passwords_are_masked_and_the_placeholder_shows_while_empty()
    {
        var field = Build(InputContentType.Password);
        Assert.True(field.Placeholder!.Enabled);
        Pointer.Click(200, 120);
        Pointer.Type("secret");
        Assert.Equal("******", field.TextLabel!.Text);
        Assert.Equal("secret", field.Text);
        Pointer.Tap(Key.A, Key.LeftControl);
        Pointer.Tap(Key.C, Key.LeftControl);
        Assert.NotEqual("secret", Clipboard.Text);
    }

    [Fact]
    public void The_ime_composition_shows_at_the_caret_and_a_click_elsewhere_ends_the_edit()
    {
        var field = Build();
        field.Text = "ab";
        Pointer.Click(200, 120);
        Pointer.Tap(Key.Left);
        Input.SetComposition("ni");
        Host.Step();
        Assert.Equal("anib", field.TextLabel!.Text);
        // The caret sits at 1 in the real text, and the two composition characters shown before it
        // move the displayed caret to 3.
        Assert.Equal(3, field.DisplayCaretIndex);
        Input.SetComposition("");
        Pointer.Type("你");
        Assert.Equal("a你b", field.Text);

        // The field covers x 100 to 400 and y 100 to 140, so this click lands outside it.
        Pointer.Click(500, 900);
        Assert.False(field.IsFocused);
        Assert.Equal(["a你b"], _ends);
    }

    [Fact]
    public void Multi_line_fields_take_enter_as_a_line_break()
    {
        var field = Build();
        field.LineType = InputLineType.MultiLineNewline;
        Pointer.Click(200, 120);
        Pointer.Type("a");
        Pointer.Tap(Key.Enter);
        Pointer.Type("b");
        Assert.True(field.IsFocused);
        Assert.Equal("a\nb", field.Text);
    }
}
