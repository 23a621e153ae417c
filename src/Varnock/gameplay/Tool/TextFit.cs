using Lantern;
using Lantern.UI;

namespace GamePlay.Tool;

/// <summary>
/// Keeps the text of its object's label inside the label's rectangle: the font size set in the scene is
/// the largest, and it is lowered step by step, down to <see cref="minFontSize"/>, while the laid-out text
/// is wider than the rectangle or wraps into more lines than its height holds. A text in another language is longer or shorter than the one the
/// screen was drawn for; this is fitted after every frame's updates, so a new text is fitted before it is drawn.
/// </summary>
public sealed class TextFit : ScriptComponent
{
    /// <summary>The smallest font size the text is shrunk to; below it the text may overflow.</summary>
    public int minFontSize = 14;

    private Label? _label;
    private int _largest;
    private string? _fittedText;
    private Rect _fittedArea;

    /// <summary>Chooses the font size for the label's current text and rectangle.</summary>
    public void Fit()
    {
        if (!IsAlive(_label))
            return;
        var label = _label!;
        var area = label.RectTransform.Rect;
        if (label.Text == _fittedText && area == _fittedArea)
            return;
        (_fittedText, _fittedArea) = (label.Text, area);
        label.FontSize = _largest;
        while (label.FontSize > minFontSize && Overflows(label, area))
            label.FontSize--;
    }

    private void Awake()
    {
        _label = GetComponent<Label>();
        if (_label is not null)
            _largest = _label.FontSize;
    }

    private void OnEnable() => Fit();

    private void LateUpdate() => Fit();

    // Half a pixel of slack: a text that exactly fills its rectangle fits. One line a little taller than
    // its rectangle (the font's leading) is how the screen was drawn; more lines than fit are not.
    private static bool Overflows(Label label, Rect area)
    {
        var layout = label.Layout;
        return layout.Size.X > area.Width + 0.5f || (layout.Lines.Count > 1 && layout.Size.Y > area.Height + 0.5f);
    }
}
