using System.Globalization;

namespace Store;

/// <summary>
/// The minors' reminder in one language: its title and the three bodies of <see cref="MinorPlayRule"/>
/// (the body for a minor who may play holds "${remainTime}"). Chinese unless the request asks for English.
/// </summary>
public sealed record PlayRuleTexts(string Title, string CanPlay, string Closed, string UsedUp)
{
    public static readonly PlayRuleTexts Chinese = new(MinorPlayRule.Title, MinorPlayRule.CanPlayText, MinorPlayRule.ClosedText, MinorPlayRule.UsedUpText);

    public static readonly PlayRuleTexts English = new(
        "Play Time Reminder",
        "This is a minor's account. You can play for ${remainTime} more minutes today.",
        "By national rules, minors may play only from 20:00 to 21:00 on Fridays, Saturdays, Sundays and public holidays. The game cannot be entered now.",
        "You have used up today's play time. Please take a rest and plan your play time well.");

    /// <summary>
    /// The texts for an "Accept-Language" header: the most preferred of its languages that is English or
    /// Chinese (any region); Chinese for no header, a header naming neither, or "*".
    /// </summary>
    public static PlayRuleTexts For(string? acceptLanguage)
    {
        var ranges = (acceptLanguage ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(Range)
            .Where(r => r.Weight > 0)
            .OrderByDescending(r => r.Weight);
        foreach (var (language, _) in ranges)
        {
            if (language == "en")
                return English;
            if (language == "zh")
                return Chinese;
        }
        return Chinese;
    }

    // "en-US;q=0.8" as ("en", 0.8); a weight that cannot be read leaves the range out (weight 0).
    private static (string Language, double Weight) Range(string range)
    {
        var parts = range.Split(';', StringSplitOptions.TrimEntries);
        var language = parts[0].Split('-')[0].ToLowerInvariant();
        var weight = 1.0;
        foreach (var parameter in parts.Skip(1))
        {
            if (parameter.StartsWith("q=", StringComparison.OrdinalIgnoreCase))
                weight = double.TryParse(parameter[2..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var q) && q <= 1 ? q : 0;
        }
        return (language, weight);
    }
}
