namespace Lantern;

/// <summary>The clipboard used by text input; in memory until a host sets <see cref="Provider"/>.</summary>
public static class Clipboard
{
    private static IClipboard? _provider;

    /// <summary>The clipboard behind <see cref="Text"/>.</summary>
    public static IClipboard Provider
    {
        get => _provider ??= new MemoryClipboard();
        set => _provider = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string Text
    {
        get => Provider.GetText();
        set => Provider.SetText(value ?? string.Empty);
    }

    private sealed class MemoryClipboard : IClipboard
    {
        private string _text = string.Empty;

        public string GetText() => _text;

        public void SetText(string text) => _text = text;
    }
}
