namespace Lantern;

/// <summary>Where copied text goes; the desktop host supplies the system's, headless runs keep it in memory.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
