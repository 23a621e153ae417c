/*
 * Guards the start-up scene's localised texts from two sides. The theory starts a world with a
 * language setting, loads the scene and compares its labels and logged problems with the expected
 * row. The fact starts no world: it reads the scene's JSON and the CSV table from disk and checks
 * that the keys used in the scene have both translations.
 */
using System.Text.Json.Nodes;
using Game.Development;
using Game.Startup;
using GamePlay.InitGameAndSDK;
using Lantern;
using Lantern.UI;
using Varnock.Core;

namespace EndToEnd.Tests;

/// <summary>The shipped start-up scene's texts, read from the start-up's copy of the texts table before the main package is initialised.</summary>
public sealed class StartupTextsTests
{
    /// <summary>
    /// The fr-fr row expects the Chinese texts because the table has no such column and falls back
    /// to zh-cn; only that row expects a report.
    /// </summary>
    public static TheoryData<string, string, string, string, string?> Languages => new()
    {
        // the language setting, then the title, the login button and the agreement it shows, and the report of a language the table lacks
        { "en-us", "Lantern Teahouse", "Log in with TapTap", "I have read and agree to the User Agreement and the Privacy Policy", null },
        { "zh-cn", "灯笼茶馆", "TapTap 登录", "我已阅读并同意《用户协议》和《隐私政策》", null },
        { "fr-fr", "灯笼茶馆", "TapTap 登录", "我已阅读并同意《用户协议》和《隐私政策》", "不存在语言fr-fr，自动替换为zh-cn" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_login_screen_shows_the_texts_of_the_language_setting(string language, string title, string login, string agreement, string? report)
    {
        using var world = new DevelopmentWorld(settings => settings.Language = language);

        StartupScene.Load();
        world.RunUntil(() => InitTapTapSDK.Instance?.loginBtn is { SceneObject.ActiveInHierarchy: true }, "the login screen offers the login button");

        // Inactive objects are included so that texts of panels not yet opened are checked too.
        var shown = SceneObject.FindObjectsOfType<LocalizedText>(includeInactive: true);
        Assert.Equal(title, Text(shown, "startup.title"));
        Assert.Equal(login, InitTapTapSDK.Instance!.loginBtn!.GetComponentInChildren<Label>()!.Text);
        Assert.Equal(agreement, Text(shown, "login.agreement"));
        // Every text of the scene, shown or not yet, is in the table.
        Assert.All(shown, t => Assert.DoesNotContain("[invalid", Localization.GetString(t.key), StringComparison.Ordinal));
        // The whole list is compared, so the fallback must be reported exactly once however many
        // texts are looked up.
        Assert.Equal(report is null ? [] : [Log.ErrorPrefix + report], world.Logs.Problems);
    }

    [Fact]
    public void Every_key_of_the_start_up_scene_has_a_chinese_and_an_english_text_and_the_table_reads_without_reports()
    {
        var content = Path.GetDirectoryName(SourceTree.FindPackConfig(AppContext.BaseDirectory)!)!;
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "Startup", "Startup.scene")))!;
        var keys = scene["objects"]!.AsArray()
            .SelectMany(o => o!["components"]!.AsArray())
            .Where(c => (string?)c!["type"] == typeof(LocalizedText).FullName)
            .Select(c => (string)c!["fields"]!["key"]!)
            .ToArray();
        var table = File.ReadAllLines(Path.Combine(content, "TextAsset", "Localization.csv"));
        var copy = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, StartupScene.TextsFile));

        Assert.Equal(table, copy);
        // The count keeps the loop below from passing on an empty list if the type filter stops
        // matching. Adding or removing a LocalizedText in the scene means changing it.
        Assert.Equal(13, keys.Length);
        Assert.Equal("key,zh-cn,en-us", table[0]);
        foreach (var key in keys)
        {
            // The comma after the key keeps "startup.title" from also matching a longer key such
            // as "startup.title2". Cells are split at plain commas, so a translation containing a
            // comma gives more than three cells and fails.
            var line = Assert.Single(table, l => l.StartsWith(key + ",", StringComparison.Ordinal));
            var cells = line.Split(',');
            Assert.True(cells.Length == 3 && cells[1].Length > 0 && cells[2].Length > 0, $"'{key}' has no Chinese or no English text: {line}");
        }
    }

    private static string Text(IEnumerable<LocalizedText> texts, string key) =>
        texts.Single(t => t.key == key).GetComponent<Label>()!.Text;
}
