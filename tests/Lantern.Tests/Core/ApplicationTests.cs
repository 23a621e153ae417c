/*
 * Covers the application-wide events and settings: quitting, focus, opening URLs, frame rate and
 * orientation. Application is static, so its state is reset before each test as well as after it.
 * The event tests let handlers and a listening component write to one shared list, which turns the
 * order of calls into something that can be compared. That list is static too and is cleared at
 * the start of the tests that use it.
 */
using Lantern.Tests.Bundles;

namespace Lantern.Tests.Core;

public class ApplicationTests : AssetTest
{
    public ApplicationTests() => Application.ResetForTests();

    /// <summary>
    /// The base class cleans up last, once the application state and the settings are done with.
    /// </summary>
    public override void Dispose()
    {
        Application.ResetForTests();
        Settings.Close();
        base.Dispose();
    }

    /// <summary>
    /// The two messages are private and nothing here calls them, so the engine has to find them by
    /// name.
    /// </summary>
    private sealed class Listener : ScriptComponent
    {
        public static readonly List<string> Calls = new();

        private void OnApplicationQuit() => Calls.Add("component quit");

        private void OnApplicationFocus(bool focused) => Calls.Add($"component focus {focused}");
    }

    [Fact]
    public void Quit_runs_handlers_then_components_then_asks_the_host_once()
    {
        Listener.Calls.Clear();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        // The listener sits on a child, so the quit message has to reach below the root objects.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Listener>();
        Application.Quitting += () => Listener.Calls.Add("quitting");
        Application.QuitRequested += () => Listener.Calls.Add("host");

        Application.Quit();
        // Quitting is already under way, so this second call must add nothing to the list.
        Application.Quit();

        Assert.Equal(["quitting", "component quit", "host"], Listener.Calls);
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void Focus_changes_reach_handlers_and_components_only_when_the_state_changes()
    {
        Listener.Calls.Clear();
        new SceneObject("a").AddComponent<Listener>();
        // Switched-off scripts of active objects hear it too (hot-code adaptors are kept off); inactive objects do not.
        new SceneObject("off").AddComponent<Listener>().Enabled = false;
        var inactive = new SceneObject("inactive");
        inactive.AddComponent<Listener>();
        inactive.SetActive(false);
        Application.FocusChanged += f => Listener.Calls.Add($"handler {f}");

        // The application counts as focused after a reset, so this call is no change. Of the four
        // calls two change the state, and each of those gives one handler entry and two component
        // entries, six in all.
        Application.SetFocus(true);
        Application.SetFocus(false);
        Application.SetFocus(false);
        Application.SetFocus(true);

        Assert.Equal(["handler False", "component focus False", "component focus False", "handler True", "component focus True", "component focus True"],
            Listener.Calls);
    }

    /// <summary>
    /// The space in the second URL checks the escaping: the launcher must receive 'a%20b', as
    /// AbsoluteUri gives it.
    /// </summary>
    [Theory]
    [InlineData("https://www.taptap.cn/app/1", true)]
    [InlineData("http://127.0.0.1:8080/a b", true)]
    [InlineData("file:///tmp/readme.txt", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://host/file", false)]
    [InlineData("www.example.com; rm -rf /", false)]
    public void OpenUrl_starts_the_browser_without_a_shell_for_web_and_file_URLs_only(string url, bool opened)
    {
        var launched = new List<(string Program, string Argument)>();
        // Takes the place of the real launcher, so no browser starts and the arguments can be
        // checked.
        Application.Launch = (program, argument) =>
        {
            launched.Add((program, argument));
            return true;
        };

        Assert.Equal(opened, Application.OpenUrl(url));

        if (opened)
            Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(launched).Argument);
        else
            Assert.Empty(launched);
        // A refused URL logs one error, an accepted one none.
        Assert.Equal(opened ? 0 : 1, LoggedErrors.Count);
    }

    [Fact]
    public void Frame_rate_and_orientation_changes_are_announced()
    {
        var seen = new List<string>();
        Application.TargetFrameRateChanged += r => seen.Add($"rate {r}");
        Application.OrientationChanged += o => seen.Add($"orientation {o}");
        // This is already the rate after a reset, so it is not announced; the expected list starts
        // with 30.
        Application.TargetFrameRate = 60;
        Application.TargetFrameRate = 30;
        Application.Orientation = ScreenOrientation.LandscapeLeft;
        Assert.Equal(["rate 30", "orientation LandscapeLeft"], seen);
        Assert.NotEqual(RuntimePlatform.Other, Application.Platform);
    }
}
