/*
 * Writes a settings file with two bad values, takes the message that loading it throws, and checks
 * the screen built from that message once per language. Engine, localization and settings state is
 * static, so the constructor and Dispose reset it around each case; xUnit creates a new instance
 * for every data row.
 */
using System.Reflection;
using Game;
using Game.Startup;
using Lantern;
using Lantern.IO;
using Lantern.UI;
using Varnock.Core;

namespace EndToEnd.Tests;

/// <summary>The window's screen for settings the game cannot start with, headless.</summary>
public sealed class SettingsErrorScreenTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("e2e-settings-screen-").FullName;

    public SettingsErrorScreenTests()
    {
        Engine.Reset();
        Engine.MainThread.BindToCurrentThread();
        Lantern.Settings.Store = new SettingsStore(Path.Combine(_folder, Lantern.Settings.FileName));
        Localization.Reset();
    }

    public void Dispose()
    {
        Engine.Reset();
        Localization.Reset();
        Localization.StartupTablePath = null;
        Lantern.Settings.Close();
        // ResetForTests is not public, so it is reached by reflection: renaming it breaks here at
        // run time, not when compiling.
        typeof(Application).GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);
        // The folder goes last, after the settings store whose file path lies in it is closed.
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("zh-cn", "游戏设置有误，无法启动", "退出")]
    [InlineData("en-us", "The game's settings are wrong", "Quit")]
    public void The_screen_shows_the_errors_under_a_heading_in_the_players_language_and_its_button_quits(string language, string heading, string quit)
    {
        var file = Path.Combine(_folder, GameSettings.FileName);
        // Both values are wrong: a word where a width belongs, and a mode outside the three that
        // the message must list.
        File.WriteAllText(file, """{ "windowWidth": "wide", "loadMode": "Fast" }""");
        var message = Assert.Throws<InvalidDataException>(() => GameSettings.Load(file)).Message;
        Application.SystemLanguage = language;
        var quits = 0;
        Application.Quitting += () => quits++;

        var details = SettingsErrorScreen.Show(message, AppContext.BaseDirectory);
        Engine.Step(1f / 60f);

        var labels = SceneObject.FindObjectsOfType<Label>().Select(l => l.Text).ToArray();
        Assert.Contains(heading, labels);
        Assert.Contains(quit, labels);
        Assert.Equal(message, details.Text);
        Assert.Contains(file, details.Text);
        Assert.Contains("loadMode must be one of \"Develop\", \"Local\", \"Build\"", details.Text);
        Assert.DoesNotContain(labels, l => l.Contains("[invalid", StringComparison.Ordinal));
        // Single also fails the test if the screen holds more than one button.
        SceneObject.FindObjectsOfType<Button>().Single().Clicked.Invoke();
        Assert.Equal(1, quits);
    }
}
