/*
 * Tests the texts table: which language is chosen, how cells are read and what is reported when
 * something is missing. A test usually ships a CSV table in a bundle of the main package, sets the
 * device language and looks a key up; the first lookup settles the language, and the settings file
 * remembers it. Localization, its settings store and the device language are static state, so they
 * are reset around the tests.
 */
using System.Text;
using Lantern;
using Lantern.IO;
using Lantern.Scripting;
using Lantern.UI;
using Varnock.Core;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Core;

/// <summary>The texts table read from a package of the default package name, with the settings in a temporary folder.</summary>
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// Covers the quoting rule: a comma inside quotes belongs to the cell, and a doubled quote
    /// stands for one. The row that begins with a lone quote has that character as its key, and the
    /// empty cells of the last row are valid texts, not missing keys.
    /// </summary>
    private const string Table = "key,zh-cn,en-us\nhello,你好,Hello\ngreet,\"你好，\"\"朋友\"\"\",\"Hello, \"\"friend\"\"\"\n\",引号,quote\nempty,,\n";

    private readonly HarborWorld _world = new();

    public LocalizationTests()
    {
        Settings.Store = new SettingsStore(SettingsFile);
        Localization.Reset();
    }

    private string SettingsFile => Path.Combine(_world.Persistent, Settings.FileName);

    /// <summary>The framework's error lines, without their prefix (the bundle manager's own reports left out).</summary>
    private IEnumerable<string> Errors => _world.Logs.Errors
        .Where(e => e.StartsWith(Varnock.Core.Log.ErrorPrefix, StringComparison.Ordinal))
        .Select(e => e[Varnock.Core.Log.ErrorPrefix.Length..]);

    public void Dispose()
    {
        Localization.StartupTablePath = null;
        Localization.Reset();
        Application.SystemLanguage = "";
        // The settings file lies in the world's folder, so the store is closed before the world is
        // disposed.
        Settings.Close();
        _world.Dispose();
    }

    /// <summary>Ships <paramref name="table"/> (none when null) in the main package and starts on a device set to <paramref name="device"/>.</summary>
    private void Ship(string? table, string device)
    {
        var package = _world.Package();
        // Without a table the package still gets an index, an empty one, so that Init succeeds and
        // only the texts are missing.
        if (table is null)
            package.Index("");
        else
            package.Index($"<{Localization.CsvLoc}|texts.bundle>").Bytes("texts.bundle", (Localization.CsvLoc, Encoding.UTF8.GetBytes(table)));
        Assert.True(_world.Init());
        Application.SystemLanguage = device;
    }

    /// <summary>
    /// Reads through a new store on the same file, so it shows what was written to disk and not
    /// what the running store holds in memory.
    /// </summary>
    private string Remembered() => new SettingsStore(SettingsFile).GetString(Localization.LanguageKey, "(none)");

    [Fact]
    public void A_region_the_table_lacks_becomes_another_region_of_the_language_and_is_remembered()
    {
        Ship(Table, "en-GB");

        Assert.Equal("Hello", Localization.GetString("hello"));

        // The device's en-GB is compared in lower case; en-gb is no column of the table, but en-us
        // shares its language part and is taken.
        Assert.Equal(["不存在语言en-gb，自动替换为en-us"], Errors);
        Assert.Equal("en-us", Localization.CurrentLanguage);
        Assert.Equal("en-us", Remembered());
        // Reading the table must not leave its bundle referenced.
        Assert.DoesNotContain(_world.Info().LoadFileDic.Values, r => r.RefCount > 0);
    }

    [Fact]
    public void A_language_the_table_lacks_altogether_becomes_chinese()
    {
        // The device code is first brought to the table's form: fr_FR.UTF-8 becomes fr-fr. With no
        // French column, zh-cn is the fallback.
        Ship("key,zh-cn\nhello,你好\n", "fr_FR.UTF-8");

        Assert.Equal("你好", Localization.GetString("hello"));
        Assert.Equal(["不存在语言fr-fr，自动替换为zh-cn"], Errors);
        Assert.Equal("zh-cn", Remembered());
    }

    [Fact]
    public void The_remembered_language_comes_before_the_devices()
    {
        Settings.Store.SetString(Localization.LanguageKey, "en-us");
        Ship(Table, "zh-cn");

        Assert.Equal("Hello", Localization.GetString("hello"));
        Localization.ChangeLanguage("ZH-CN");

        Assert.Equal(("zh-cn", "你好"), (Localization.CurrentLanguage, Localization.GetString("hello")));
        Assert.Equal("zh-cn", Remembered());
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("greet", "zh-cn", "你好，\"朋友\"")]
    [InlineData("greet", "en-us", "Hello, \"friend\"")]
    [InlineData("\"", "en-us", "quote")]
    [InlineData("empty", "en-us", "")]
    [InlineData("nope", "en-us", "[invalid key: nope]")]
    [InlineData("Hello", "zh-cn", "[invalid key: Hello]")]
    public void Cells_are_read_by_the_quoting_rule_and_a_missing_key_is_marked(string key, string language, string expected)
    {
        Ship(Table, language);

        Assert.Equal(expected, Localization.GetString(key));
    }

    [Fact]
    public void Malformed_lines_are_reported_with_their_line_and_key_and_the_rest_of_the_table_loads()
    {
        Ship("key,zh-cn,en-us\r\nshort,短\r\nhello,你好,Hello\r\n\r\nhello,再见,Bye\rlast,最后,Last", "en-us");

        Assert.Equal("Hello", Localization.GetString("hello"));
        Assert.Equal("Last", Localization.GetString("last"));
        Assert.Equal("[invalid key: short]", Localization.GetString("short"));
        Assert.Equal(
        [
            Localization.CsvLoc + " line 2: key 'short' has 2 cells, the header has 3; the line is skipped",
            Localization.CsvLoc + " line 5: key 'hello' is repeated; its first line is kept",
        ], Errors);
    }

    [Fact]
    public void Without_the_table_one_error_is_reported_and_lookups_answer_with_the_language_marker()
    {
        Ship(null, "zh-cn");

        Assert.Equal("[invalid language: zh-cn]", Localization.GetString("hello"));
        Assert.Equal("[invalid language: zh-cn]", Localization.GetString("other"));
        Assert.Equal(["Localization模块无效，因为没有获取到表格文件"], Errors);
    }

    private static LocalizedText Text(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Label>();
        var text = obj.AddComponent<LocalizedText>();
        text.key = "hello";
        return text;
    }

    [Fact]
    public void A_text_switched_off_is_refreshed_after_the_delay_and_a_destroyed_one_is_dropped()
    {
        Ship(Table, "zh-cn");
        var shown = Text("shown");
        var gone = Text("gone");
        // The label may not be there in the first frames, hence the null checks. Both texts must
        // show the first language before one is switched off and the other destroyed.
        _world.RunUntil(() => shown.text?.Text == "你好" && gone.text?.Text == "你好");
        shown.SceneObject.SetActive(false);
        EngineObject.Destroy(gone.SceneObject);
        _world.Frame();

        Localization.ChangeLanguage("en-us");
        // The refresh comes only in later frames, so right after the change the old text is still
        // there.
        Assert.Equal("你好", shown.text!.Text);
        _world.RunUntil(() => shown.text.Text == "Hello");

        // The private list is read by reflection to show that the destroyed text was dropped while
        // the inactive one stayed registered.
        Assert.Equal([shown], (List<LocalizedText>)MemberAccess.GetValue(typeof(Localization), null, "_texts")!);
        Assert.DoesNotContain(_world.Logs.Lines, l => l.Level is Lantern.Logging.LogLevel.Exception or Lantern.Logging.LogLevel.Error);
    }

    [Theory]
    [InlineData("zh-cn", "hello", "你好呀")]
    [InlineData("en-us", "hello", "Hello")]
    [InlineData("en-us", "absent", "你好呀")]
    [InlineData("fr-fr", "hello", "你好呀")]
    public void A_fixed_chinese_text_stays_as_written_in_chinese_and_follows_the_table_in_another_language(string device, string key, string shown)
    {
        Ship(Table, device);

        // In Chinese the written text wins over the table's 你好. fr-fr falls back to zh-cn and so
        // counts as Chinese, and a key that the table lacks also gives the written text, not a
        // marker.
        Assert.Equal(shown, FixedText.Of(key, "你好呀"));
    }

    [Fact]
    public void A_change_of_language_is_announced_once_with_the_code_and_a_new_load_forgets_the_listeners()
    {
        Ship(Table, "en-gb");
        var heard = new List<string>();
        // The listener looks a text up while it is being told, so the recorded pair shows that the
        // new language is already in force.
        void Listen(string code) => heard.Add(code + ":" + Localization.GetString("hello"));
        Localization.LanguageChanged += Listen;

        // The device's en-gb the table lacks becomes en-us at the first lookup: a change too.
        Assert.Equal("Hello", Localization.GetString("hello"));
        Localization.ChangeLanguage("zh-cn");
        Localization.ChangeLanguage("ZH-CN");
        Localization.ChangeLanguage("en-us");
        // ZH-CN repeats the language already in force, so the lookup and three changes give only
        // three entries.
        Assert.Equal(["en-us:Hello", "zh-cn:你好", "en-us:Hello"], heard);

        Localization.Reset();
        // This would add a fourth entry if Reset had kept the listener.
        Localization.ChangeLanguage("zh-cn");
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void Before_the_package_is_initialised_the_start_ups_copy_answers_and_then_the_packages_table()
    {
        var copy = Path.Combine(_world.Persistent, "startup-texts.csv");
        File.WriteAllText(copy, "key,zh-cn,en-us\nhello,你好（启动）,Hello from the start-up\n");
        Localization.StartupTablePath = copy;
        Application.SystemLanguage = "en-us";

        // No package is initialised yet, so the copy has to answer; the two tables hold different
        // English texts, which tells the sources apart.
        Assert.Equal("Hello from the start-up", Localization.GetString("hello"));
        Ship(Table, "en-us");
        Assert.Equal(("Hello", "en-us"), (Localization.GetString("hello"), Localization.CurrentLanguage));

        Assert.Empty(Errors);
    }

    [Fact]
    public void A_start_up_copy_that_cannot_be_read_is_reported_with_its_file()
    {
        var missing = Path.Combine(_world.Persistent, "gone.csv");
        Localization.StartupTablePath = missing;
        Application.SystemLanguage = "zh-cn";

        Assert.Equal("[invalid language: zh-cn]", Localization.GetString("hello"));

        var error = Assert.Single(Errors);
        Assert.StartsWith("Localization模块无效，因为没有获取到表格文件", error);
        Assert.Contains(missing, error);
    }

    [Fact]
    public void A_missing_key_is_marked_and_reported_once_per_key()
    {
        Ship(Table, "en-us");

        Assert.Equal("[invalid key: nope]", Localization.GetString("nope"));
        Assert.Equal("[invalid key: nope]", Localization.GetString("nope"));
        Assert.Equal("[invalid key: other]", Localization.GetString("other"));

        // Three lookups give two warnings, as 'nope' is reported only the first time.
        Assert.Equal(
        [
            Localization.CsvLoc + " has no text for key 'nope' in en-us; it is shown as [invalid key: nope]",
            Localization.CsvLoc + " has no text for key 'other' in en-us; it is shown as [invalid key: other]",
        ], _world.Logs.Lines.Where(l => l.Level == Lantern.Logging.LogLevel.Warning).Select(l => l.Text[Varnock.Core.Log.WarningPrefix.Length..]));
    }

    [Fact]
    public void A_language_change_made_under_another_context_refreshes_its_texts_in_a_frame()
    {
        Ship(Table, "zh-cn");
        // Read once first, so the table's own load refreshes nothing and only the change below can write "Hello".
        Assert.Equal("你好", Localization.GetString("hello"));
        var shown = Text("shown");
        _world.RunUntil(() => shown.text?.Text == "你好");
        // The held context is current only during this call; Posted then counts what the refresh
        // sent to it and not to the frame.
        var caller = HeldContext.Around(() => Localization.ChangeLanguage("en-us"));

        // The refresh comes after a delay, so the wait allows many frames with a short sleep,
        // which lets real time pass as well.
        var refreshed = _world.Host.RunUntil(() => shown.text!.Text == "Hello", maxFrames: 3_000, sleepMs: 1);
        Assert.True(refreshed, $"The refresh did not write its text in a frame; {caller.Posted} continuation(s) went to the caller's context instead.");
        Assert.Equal(0, caller.Posted);
    }
}
