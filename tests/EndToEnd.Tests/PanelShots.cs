using System.Collections;
using System.Numerics;
using GamePlay.Tool;
using Lantern;
using Lantern.Desktop.Rendering;
using Lantern.Platform;
using Lantern.Routines;
using Lantern.UI;
using static EndToEnd.Tests.WindowShots;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;

namespace EndToEnd.Tests;

/// <summary>
/// Photographs the three packed panels (the bad-storage panel in Chinese and in English) and the permission dialog over the festival's sky and moon,
/// recording each shot with the screen rectangles of its card, card inside, text and button.
/// </summary>
internal sealed class PanelShots(DevelopmentWorld world, string folder)
{
    private const string LongNotice = "当前网络不可用，游戏资源暂时无法更新。请检查手机的网络设置，确认已连接无线网络或移动数据后，点击任意位置关闭本提示并重新尝试。";

    private readonly PackedPanels _panels = new(world);

    public Dictionary<string, (string File, Rect Card, Rect Inner, Rect Text, Rect Button, bool Fits)> Shots { get; } = new();

    /// <summary>The log's errors and warnings when the panels were photographed.</summary>
    public string[] Problems { get; private set; } = [];

    public IEnumerator Photograph(Func<GraphicsDevice> device)
    {
        GameBehind();
        // A new window can take a moment to reach its size on an X server.
        yield return new WaitForRealSeconds(1f);
        var box = _panels.MessageBox;
        box.Display(new Msg("无法连接到服务器，请检查网络后重试", null, null, "重试", "退出"));
        yield return Shot("MessageBox", box.SceneObject, box.title!, box.confirmBtn!.RectTransform, device);
        box.SceneObject.SetActive(false);

        var notice = _panels.Notice;
        notice.Show(LongNotice, null);
        yield return Shot("NoticePanel", notice.SceneObject, notice.msg!, notice.closeBtn!.RectTransform, device);
        notice.SceneObject.SetActive(false);

        var storage = _panels.BadStorage;
        storage.Show();
        var storageBody = storage.SceneObject.Transform.Find("Card Border/Card/Body")!.SceneObject.GetComponent<Label>()!;
        yield return Shot("BadStoragePanel", storage.SceneObject, storageBody, storage.exitButton!.RectTransform, device);
        storage.SceneObject.SetActive(false);
        // The same panel for a player who chose English (its texts change with the language).
        Varnock.Core.Localization.ChangeLanguage("en-us");
        storage.Show();
        yield return Shot("BadStoragePanelEnglish", storage.SceneObject, storageBody, storage.exitButton!.RectTransform, device);
        storage.SceneObject.SetActive(false);
        Varnock.Core.Localization.ChangeLanguage("zh-cn");

        var permissions = new DialogPermissionService(new GrantedPermissionsFile(Path.Combine(folder, "permissions.txt")));
        _ = permissions.Request(PermissionRequest.WriteExternalStorage);
        var dialog = permissions.OpenDialog!;
        yield return Shot("PermissionDialog", dialog.Root, dialog.Message, dialog.Allow.RectTransform, device);
        dialog.Allow.Clicked.Invoke();
        Problems = world.Logs.Problems;
    }

    /// <summary>The festival's night sky and moon, from the packed content, as the game behind the panels.</summary>
    private static void GameBehind()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Lantern.Rendering.Camera>();
        camera.OrthographicSize = 4.8f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        foreach (var (sprite, position, order) in new[] { ("sky", Vector3.Zero, -100), ("moon", new Vector3(1.45f, 3.3f, 0), -50) })
        {
            var renderer = new SceneObject(sprite).AddComponent<Lantern.Rendering.SpriteRenderer>();
            renderer.Sprite = Varnock.Core.AssetMgr.Load<Lantern.Assets.Sprite>($"Assets/HotUpdateResources/Sprite/{sprite}.sprite");
            renderer.SortingOrder = order;
            renderer.Transform.Position = position;
        }
    }

    private IEnumerator Shot(string name, SceneObject root, Label text, RectTransform button, Func<GraphicsDevice> device)
    {
        yield return new WaitForRealSeconds(0.5f);
        yield return new WaitForEndOfFrame();
        var file = Path.Combine(folder, name + ".png");
        Screenshot.SaveBackBuffer(device(), file);
        // Measured while the window's fonts lay the text out.
        var fits = text.PreferredHeight <= text.RectTransform.Rect.Height + 1 && text.Layout.Lines.All(l => l.Width <= text.RectTransform.Rect.Width + 1);
        var card = (RectTransform)root.Transform.Find("Card Border")!;
        Shots[name] = (file, ScreenRect(card), ScreenRect((RectTransform)card.Transform.Children[0]), ScreenRect(text.RectTransform), ScreenRect(button), fits);
    }
}
