using Lantern;
using Lantern.UI;

namespace Varnock.Core;

/// <summary>
/// Shows the text of <see cref="key"/> in the current language in the label of its object. When it comes
/// to life (its object first active) it writes the text at once, so a label shown for the first time never
/// shows its scene text; before its first update it registers with <see cref="Localization"/>, takes the
/// label and starts the delayed refresh; each language change writes it again, also while the object is inactive.
/// </summary>
public sealed class LocalizedText : ScriptComponent
{
    public string key = "";

    /// <summary>The label the text goes into, taken from this object before the first update.</summary>
    public Label? text;

    /// <summary>Waits <see cref="Localization.RefreshDelay"/> milliseconds, then writes the key's text into <see cref="text"/>.</summary>
    public async Task SetText()
    {
        await TimeMgr.Delay(Localization.RefreshDelay);
        if (IsDestroyed || AttachedTo is not { IsDestroyed: false })
            return;
        text ??= GetComponent<Label>();
        if (text is not null)
            text.Text = Localization.GetString(key);
    }

    // A component added in code gets its key after it came to life; its first update writes it.
    private void Awake()
    {
        if (key.Length > 0 && GetComponent<Label>() is { } label)
            label.Text = Localization.GetString(key);
    }

    private void Start()
    {
        Localization.AddText(this);
        text = GetComponent<Label>();
        Localization.Refresh(this);
    }
}
