using System.Collections;
using Lantern;
using Lantern.Assets;
using Lantern.Desktop.Rendering;
using Lantern.Routines;
using Lantern.UI;
using Varnock.Core;
using static EndToEnd.Tests.WindowShots;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;

namespace EndToEnd.Tests;

/// <summary>
/// Photographs what the hot-code check puts over whatever the window shows: the banner of a build that
/// runs unverified hot code, and the window that refuses an older build, each with a check of its pixels
/// (null when it looks right), then takes them away again.
/// </summary>
internal sealed class BannerShots(string folder)
{
    public (string File, Func<Texture, string?> Check)? Shot { get; private set; }

    /// <summary>The refusal window's shots by the player's language.</summary>
    public Dictionary<string, (string File, Func<Texture, string?> Check)> RefusedShots { get; } = new();

    public IEnumerator Photograph(Func<GraphicsDevice> device)
    {
        UnverifiedCodeBanner.Show();
        var root = UnverifiedCodeBanner.Root!;
        var strip = (RectTransform)root.Transform.Children[0];
        var label = root.GetComponentInChildren<Label>()!;
        yield return new WaitForEndOfFrame();
        var file = Path.Combine(folder, "UnverifiedBanner.png");
        Screenshot.SaveBackBuffer(device(), file);
        Func<Texture, string?> check = shot =>
        {
            var area = ScreenRect(strip);
            var red = Count(shot, area, c => c.R > 0.6f && c.G < 0.3f && c.B < 0.3f);
            if (red < area.Width * area.Height / 2)
                return $"only {red} red pixels in the strip {area}";
            // The text sits in the middle of the strip, not cut at the window's edge.
            var middle = new Rect(area.X, area.Y + area.Height * 0.25f, area.Width, area.Height * 0.5f);
            var ink = Count(shot, middle, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.75f);
            return ink >= 300 ? null : $"'{label.Text}': only {ink} text pixels in the middle of the strip";
        };
        Shot = (file, check);
        EngineObject.Destroy(root);
        yield return null;

        foreach (var language in new[] { "zh-cn", "en-us" })
            yield return PhotographRefusal(device, language);
    }

    // The refusal of an older build in the player's language, which the settings hold.
    private IEnumerator PhotographRefusal(Func<GraphicsDevice> device, string language)
    {
        var chosen = Lantern.Settings.GetString(Localization.LanguageKey, "");
        Lantern.Settings.SetString(Localization.LanguageKey, language);
        var dialog = HotCodeRefusedDialog.Show(new HotAssemblyDowngradeException("older", 5, 7));
        Lantern.Settings.SetString(Localization.LanguageKey, chosen);
        yield return new WaitForEndOfFrame();
        var file = Path.Combine(folder, $"HotCodeRefused-{language}.png");
        Screenshot.SaveBackBuffer(device(), file);
        Func<Texture, string?> check = shot =>
        {
            var message = ScreenRect(dialog.Message.RectTransform);
            var ink = Count(shot, message, c => c.R > 0.85f && c.G > 0.8f && c.B > 0.6f);
            if (ink < 1500)
                return $"'{dialog.Message.Text}': only {ink} text pixels in its rectangle {message}";
            var title = ScreenRect(dialog.Title.RectTransform);
            var gold = Count(shot, title, c => Math.Abs(c.R - Gold.R) + Math.Abs(c.G - Gold.G) + Math.Abs(c.B - Gold.B) < 0.2f);
            if (gold < 300)
                return $"'{dialog.Title.Text}': only {gold} gold pixels in its rectangle {title}";
            var retry = ScreenRect(dialog.Retry.RectTransform);
            return Near(shot, new System.Numerics.Vector2(retry.X + 12, retry.Y + retry.Height / 2), Red, "the retry button");
        };
        RefusedShots[language] = (file, check);
        EngineObject.Destroy(dialog.Root);
        yield return null;
    }
}
