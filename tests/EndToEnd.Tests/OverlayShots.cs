using System.Collections;
using Game.Developer;
using Harbor;
using Lantern;
using Lantern.Assets;
using Lantern.Desktop.Rendering;
using Lantern.Routines;
using static EndToEnd.Tests.WindowShots;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;

namespace EndToEnd.Tests;

/// <summary>
/// Photographs the developer overlay over whatever the window shows, with content of the main package
/// loaded, one asset released (waiting in the unload pools), a download held in flight by the store and two
/// screen-log lines; with a check of its pixels (null when it looks right). Removes the overlay afterwards.
/// </summary>
internal sealed class OverlayShots(DevelopmentWorld world, string folder)
{
    private const string HeldFile = "Main/DependLogs.txt";

    public (string File, Func<Texture, string?> Check)? Shot { get; private set; }

    public IEnumerator Photograph(Func<GraphicsDevice> device)
    {
        var initialised = AssetComponent.Initialize(world.Settings.MainPackageName);
        yield return new WaitUntil(() => initialised.IsCompleted);
        AssetComponent.Load(out var messageBox, "Assets/HotUpdateResources/Prefab/UI/MessageBox.prefab");
        AssetComponent.Load(out var badStorage, "Assets/HotUpdateResources/Prefab/UI/BadStoragePanel.prefab");
        AssetComponent.Load(out var lantern, "Assets/HotUpdateResources/Prefab/SkyLantern.prefab");
        badStorage?.UnLoad();
        world.Store.Faults.Delay("/BundleData/" + HeldFile, TimeSpan.FromSeconds(3), count: 1);
        var download = DownloadBundleHelper.DownloadDataByUrl(world.Settings.ReleaseUrl + HeldFile);
        var overlay = DeveloperOverlay.Install();
        LogTool.Instance.LogToScreen("Start Check AntiAddication", "AntiAddiction", "#ffffff");
        LogTool.Instance.LogToScreen("play time left: 30 min", "AntiAddiction", "#9be38a");
        overlay.Toggle();
        yield return new WaitForRealSeconds(0.6f);
        yield return new WaitForEndOfFrame();
        var file = Path.Combine(folder, "DeveloperOverlay.png");
        Screenshot.SaveBackBuffer(device(), file);
        var panel = ScreenRect(overlay.PanelRect);
        var texts = overlay.Texts.ToList();
        Shot = (file, Check);
        yield return new WaitUntil(() => download.IsCompleted);
        messageBox?.UnLoad();
        lantern?.UnLoad();
        EngineObject.Destroy(overlay.SceneObject);
        yield return null;

        string? Check(Texture shot)
        {
            if (!texts.Any(t => t.Contains(HeldFile, StringComparison.Ordinal)))
                return "the held download is not listed";
            var light = Count(shot, panel, c => c.R > 0.8f && c.G > 0.8f && c.B > 0.7f);
            if (light < 3000)
                return $"only {light} text pixels on the panel {panel}";
            // Semi-transparent: dark, but not one flat black.
            var dark = Count(shot, panel, c => c.R + c.G + c.B < 0.6f);
            return dark > panel.Width * panel.Height / 2 ? null : $"only {dark} dark pixels under the panel {panel}";
        }
    }
}
