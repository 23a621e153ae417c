namespace Varnock.Core;

/// <summary>
/// A player text whose Chinese wording is fixed in code (the notices, boxes and lines of the start-up and
/// the login): a Chinese player reads it exactly as written, a player of another language the table's text
/// of its key, or the Chinese again when the table has none.
/// </summary>
public static class FixedText
{
    /// <summary>
    /// The player's language code: the current one, or before any text was looked up the saved choice (else the
    /// device's), read without loading the table; empty when none is known.
    /// </summary>
    public static string PlayerLanguage => Localization.CurrentLanguage.Length > 0
        ? Localization.CurrentLanguage
        : Lantern.Settings.GetString(Localization.LanguageKey, Lantern.Application.SystemLanguage).ToLowerInvariant();

    /// <summary>True for a Chinese language code (any region or script), and for none: the fixed texts are Chinese.</summary>
    public static bool IsChinese(string language) =>
        language.Length == 0 || language.StartsWith("zh", StringComparison.OrdinalIgnoreCase);

    /// <summary><paramref name="chinese"/> in Chinese, else the text of <paramref name="key"/> in the current language.</summary>
    public static string Of(string key, string chinese)
    {
        if (IsChinese(PlayerLanguage))
            return chinese;
        var text = Localization.GetString(key);
        // A language the table lacks has become Chinese by now.
        return text.StartsWith("[invalid ", StringComparison.Ordinal) || Localization.CurrentLanguage.StartsWith("zh", StringComparison.Ordinal) ? chinese : text;
    }

    /// <summary><see cref="Of"/> with "{0}", "{1}", ... filled in by <paramref name="values"/>.</summary>
    public static string Format(string key, string chinese, params object[] values) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Of(key, chinese), values);
}
