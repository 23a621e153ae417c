namespace Lantern.UI;

/// <summary>What Enter does in an <see cref="InputField"/>.</summary>
public enum InputLineType
{
    /// <summary>Enter ends editing; line breaks are not accepted.</summary>
    SingleLine,

    /// <summary>Enter inserts a line break.</summary>
    MultiLineNewline,
}
