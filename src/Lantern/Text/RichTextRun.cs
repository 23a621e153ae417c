namespace Lantern.Text;

/// <summary>A piece of text drawn in one colour; <see cref="Color"/> null means the text's own colour.</summary>
public readonly record struct RichTextRun(string Text, Color? Color);
