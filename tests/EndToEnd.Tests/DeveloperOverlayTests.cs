using Game.Developer;
using Harbor;
using Lantern;

namespace EndToEnd.Tests;

/// <summary>The developer overlay over the running game, headless: what it shows as content loads, unloads and downloads.</summary>
public sealed class DeveloperOverlayTests
{
    private const string BadStoragePanel = "Assets/HotUpdateResources/Prefab/UI/BadStoragePanel.prefab";

    [Fact]
    public void F12_shows_the_frame_the_bundles_with_their_counts_the_pools_and_the_screen_log_and_hides_them_again()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        var overlay = DeveloperOverlay.Install();
        Step(3);
        Assert.False(overlay.Shown);

        Press(Key.F12);
        Assert.True(overlay.Shown);
        var shown = string.Join('\n', overlay.Texts);
        Assert.Contains("frame 16.7 ms", shown);
        Assert.Matches(@"alloc \d+(\.\d+)?[KM]?B/frame", shown);
        // The game scene's pictures are held by the teahouse and the meta layer alike, so a bundle held once
        // (the scene's own) need not be among the rows listed; the first row is the most referenced.
        var top = Row(overlay, "Main/");
        Assert.Equal("loaded", top.State);
        Assert.True(int.Parse(top.Refs, System.Globalization.CultureInfo.InvariantCulture) >= 2, $"the most referenced bundle is held {top.Refs} times");
        Assert.Contains("true-unload 0: —", shown);

        // Content loaded and released while playing: the bundle counts up, then waits in the first pool. The
        // teahouse keeps many bundles loaded and only the most referenced are listed, so the panel is taken
        // often enough to lead the list; released, it is listed no more and is named in the pool's line.
        // The pools' sweep runs every 5 s of game time counted from start-up; it starts its period here so
        // that it cannot fall inside the next 32 frames and move the bundle on.
        Lantern.Scripting.MemberAccess.SetValue(typeof(AssetComponent), null, "_timer", 0f);
        var handles = new List<LoadHandler>();
        for (var i = 0; i < 50; i++)
        {
            Assert.NotNull(AssetComponent.Load(out var handle, BadStoragePanel));
            handles.Add(handle!);
        }
        Step(16);
        Assert.Equal(("50", "loaded"), Row(overlay, "Main/main_prefab_ui_badstoragepanel.prefab_"));
        foreach (var handle in handles)
            handle.UnLoad();
        Step(16);
        Assert.Matches(@"pre-unload 2: .*main_prefab_ui_badstoragepanel\.prefab_", string.Join("\n", overlay.Texts));

        LogTool.Instance.LogToScreen("Start Check AntiAddication", "AntiAddiction", "#ffffff");
        Step(16);
        Assert.Contains("AntiAddiction: <color=#ffffff>Start Check AntiAddication</color>", overlay.Texts.Last());

        Press(Key.F12);
        Assert.False(overlay.Shown);
        RemoveOverlay(overlay);
    }

    [Fact]
    public async Task A_transfer_in_flight_is_listed_with_what_it_received_until_it_ends()
    {
        using var world = new DevelopmentWorld();
        var overlay = DeveloperOverlay.Install();
        Step(1);
        overlay.Toggle();
        const string file = "Main/GroupLogs.txt";
        world.Store.Faults.Delay("/BundleData/" + file, TimeSpan.FromSeconds(1.5));

        var download = DownloadBundleHelper.DownloadDataByUrl(world.Settings.ReleaseUrl + file);
        world.RunUntil(() => overlay.Texts.Any(t => t.Contains(file, StringComparison.Ordinal)), "the download is listed");

        var texts = overlay.Texts.ToList();
        Assert.Contains(texts, t => t.Contains("downloads in flight</color> 1", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.EndsWith("\n0.00B", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.EndsWith("B/s", StringComparison.Ordinal));
        Assert.NotNull(await download);
        Assert.Empty(DownloadsInFlight.Snapshot());
        world.RunUntil(() => overlay.Texts.Any(t => t.Contains("downloads in flight</color> 0", StringComparison.Ordinal)), "the download leaves the list");
        RemoveOverlay(overlay);
    }

    // The columns of the bundle table, split into rows: the row whose name starts with the prefix.
    private static (string Refs, string State) Row(DeveloperOverlay overlay, string namePrefix)
    {
        var texts = overlay.Texts.ToList();
        var names = texts.FindIndex(t => t.Contains("bundles loaded", StringComparison.Ordinal));
        var rows = texts[names].Split('\n');
        var at = Array.FindIndex(rows, r => r.StartsWith(namePrefix, StringComparison.Ordinal));
        Assert.True(at > 0, $"no bundle row '{namePrefix}' in:\n{texts[names]}");
        return (texts[names + 1].Split('\n')[at], texts[names + 2].Split('\n')[at]);
    }

    private static void Press(Key key)
    {
        Input.SetKey(key, true);
        Step(1);
        Input.SetKey(key, false);
        Step(1);
    }

    private static void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(1f / 60f);
    }

    private static void RemoveOverlay(DeveloperOverlay overlay) => EngineObject.Destroy(overlay.SceneObject);
}
