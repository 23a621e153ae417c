/*
 * Checks how operating-system locale names turn into lower-case language codes, which locale
 * variable takes precedence, and how a language set on Application overrides detection until it is
 * cleared.
 */
namespace Lantern.Tests.Core;

public class DeviceLanguageTests
{
    /// <summary>
    /// The codeset after the dot and the modifier after @ are dropped, as is outer white space: "
    /// pt_BR.utf8 " gives "pt-br". "C.UTF-8" gives an empty result just as "C" does.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "zh-cn")]
    [InlineData("en_US", "en-us")]
    [InlineData("de_DE@euro", "de-de")]
    [InlineData("fr", "fr")]
    [InlineData("en-GB", "en-gb")]
    [InlineData(" pt_BR.utf8 ", "pt-br")]
    [InlineData("C", "")]
    [InlineData("POSIX", "")]
    [InlineData("C.UTF-8", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Locale_names_become_lower_case_language_codes(string? locale, string expected) =>
        Assert.Equal(expected, DeviceLanguage.Normalize(locale));

    [Theory]
    [InlineData("ja_JP.UTF-8", "ko_KR.UTF-8", "zh_CN.UTF-8", "ja-jp")]
    [InlineData(null, "ko_KR.UTF-8", "zh_CN.UTF-8", "ko-kr")]
    [InlineData("", null, "zh_CN.UTF-8", "zh-cn")]
    [InlineData("C", "POSIX", "en_US.UTF-8", "en-us")]
    [InlineData(null, null, null, "")]
    public void The_first_locale_variable_that_names_a_language_wins(string? all, string? messages, string? lang, string expected)
    {
        // The indexer throws for a missing key, so a lookup of some fourth variable would fail the
        // test.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        Assert.Equal(expected, DeviceLanguage.FromEnvironment(name => variables[name]));
    }

    [Fact]
    public void A_set_language_replaces_the_systems_until_it_is_cleared()
    {
        try
        {
            Application.SystemLanguage = "en_GB.UTF-8";
            Assert.Equal("en-gb", Application.SystemLanguage);

            Application.SystemLanguage = "";
            // Compared with Detect() because the machine's own language varies.
            Assert.Equal(DeviceLanguage.Detect(), Application.SystemLanguage);
        }
        finally
        {
            Application.ResetForTests();
        }
    }
}
