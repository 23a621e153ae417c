using System.Collections;
using System.Numerics;
using System.Reflection;
using GamePlay.Tool;
using Lantern;
using Lantern.Assets;
using Lantern.Desktop;
using Lantern.Desktop.Rendering;
using Lantern.Desktop.Tests;
using Lantern.Platform;
using Lantern.Routines;
using Lantern.UI;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>The default panels of the packed content as the player sees them: drawn in a real window and photographed.</summary>
public sealed class PanelWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private const string LongNotice = "当前网络不可用，游戏资源暂时无法更新。请检查手机的网络设置，确认已连接无线网络或移动数据后，点击任意位置关闭本提示并重新尝试。";

    private static readonly Color Gold = new(0.95f, 0.7f, 0.24f);
    private static readonly Color Night = new(0.1f, 0.09f, 0.25f);
    private static readonly Color Red = new(0.91f, 0.27f, 0.17f);

    private readonly string _folder = Directory.CreateTempSubdirectory("panel-shots-").FullName;

    public void Dispose()
    {
        typeof(Application).GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Each_panel_and_the_permission_dialog_show_a_gold_edged_card_with_texts_and_buttons_over_the_dimmed_game()
    {
        using var world = new DevelopmentWorld();
        var panels = new PackedPanels(world);
        var shots = new Dictionary<string, (string File, RectTransform Card, Label Text, RectTransform Button, bool Fits)>();
        DesktopHost? host = null;
        using (host = new DesktopHost(new DesktopOptions { Title = "panels", TargetFrameRate = 60 }, () =>
               {
                   GameBehind();
                   new SceneObject("Photographer").AddComponent<Photographer>().Body = Photograph(_folder, panels, shots, () => host!.GraphicsDevice);
               }))
        {
            host.Run();
        }

        Assert.Equal(4, shots.Count);
        foreach (var (name, (file, card, text, button, fits)) in shots)
        {
            var shot = Texture.FromImage(name, File.ReadAllBytes(file));
            KeepForViewing(file, name, "panel-shots");
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            var edge = ScreenRect(card);
            var inner = ScreenRect((RectTransform)card.Transform.Children[0]);
            AssertNear(shot, new Vector2(edge.XMin + 2, edge.Center.Y), Gold, name + " card border");
            AssertNear(shot, new Vector2(inner.XMin + 10, inner.YMin + 56), Night, name + " card");
            AssertNear(shot, new Vector2(ScreenRect(button).XMin + 12, ScreenRect(button).Center.Y), Red, name + " button");
            // The sky's lower corner is about #4a3f73; the backdrop keeps it visible but much darker.
            var corner = Pixel(shot, new Vector2(4, 4));
            var brightness = corner.R + corner.G + corner.B;
            Assert.True(brightness is > 0.2f and < 0.6f, $"{name}: the game behind is not dimmed ({corner.ToHex()})");
            var ink = Count(shot, ScreenRect(text.RectTransform), c => c.R > 0.8f && c.G > 0.75f && c.B > 0.6f);
            Assert.True(ink > 400, $"{name}: only {ink} text pixels in the text's area");
            Assert.True(fits, $"{name}: the text overflows its area");
        }
        world.AssertNoProblems();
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
            renderer.Sprite = Varnock.Core.AssetMgr.Load<Sprite>($"Assets/HotUpdateResources/Sprite/{sprite}.sprite");
            renderer.SortingOrder = order;
            renderer.Transform.Position = position;
        }
    }

    private static IEnumerator Photograph(string folder, PackedPanels panels, Dictionary<string, (string, RectTransform, Label, RectTransform, bool)> shots, Func<Microsoft.Xna.Framework.Graphics.GraphicsDevice> device)
    {
        try
        {
            // A new window can take a moment to reach its size on an X server.
            yield return new WaitForRealSeconds(1f);
            var box = panels.MessageBox;
            box.Display(new Msg("无法连接到服务器，请检查网络后重试", null, null, "重试", "退出"));
            yield return Shot("MessageBox", box.SceneObject, box.title!, box.confirmBtn!.RectTransform);
            box.SceneObject.SetActive(false);

            var notice = panels.Notice;
            notice.Show(LongNotice, null);
            yield return Shot("NoticePanel", notice.SceneObject, notice.msg!, notice.closeBtn!.RectTransform);
            notice.SceneObject.SetActive(false);

            var storage = panels.BadStorage;
            storage.Show();
            yield return Shot("BadStoragePanel", storage.SceneObject, storage.SceneObject.Transform.Find("Card Border/Card/Body")!.SceneObject.GetComponent<Label>()!, storage.exitButton!.RectTransform);
            storage.SceneObject.SetActive(false);

            var permissions = new DialogPermissionService(new GrantedPermissionsFile(Path.Combine(folder, "permissions.txt")));
            _ = permissions.Request(PermissionRequest.WriteExternalStorage);
            var dialog = permissions.OpenDialog!;
            yield return Shot("PermissionDialog", dialog.Root, dialog.Message, dialog.Allow.RectTransform);
        }
        finally
        {
            Application.Quit();
        }

        IEnumerator Shot(string name, SceneObject root, Label text, RectTransform button)
        {
            yield return new WaitForRealSeconds(0.5f);
            yield return new WaitForEndOfFrame();
            var file = Path.Combine(folder, name + ".png");
            Screenshot.SaveBackBuffer(device(), file);
            // Measured while the window's fonts lay the text out.
            var fits = text.PreferredHeight <= text.RectTransform.Rect.Height + 1 && text.Layout.Lines.All(l => l.Width <= text.RectTransform.Rect.Width + 1);
            shots[name] = (file, (RectTransform)root.Transform.Find("Card Border")!, text, button, fits);
        }
    }
}
