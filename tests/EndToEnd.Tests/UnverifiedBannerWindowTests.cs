using Lantern;
using Lantern.Assets;
using Lantern.Desktop;
using Lantern.Desktop.Tests;
using Varnock.Core;

namespace EndToEnd.Tests;

/// <summary>The banner of a build that runs unverified hot code, drawn in a real window and photographed.</summary>
public sealed class UnverifiedBannerWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"unverified-banner-{Guid.NewGuid():N}.png");

    public UnverifiedBannerWindowTests()
    {
        // Earlier tests of this process may leave the application turned to landscape or otherwise changed.
        ResetApplication();
        Engine.Reset();
    }

    public void Dispose()
    {
        Engine.Reset();
        ResetApplication();
        File.Delete(_shot);
    }

    private static void ResetApplication() =>
        typeof(Application).GetMethod("ResetForTests", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.Invoke(null, null);

    [Fact]
    public void The_banner_is_a_red_strip_with_light_text_across_the_top_over_the_game()
    {
        var options = new DesktopOptions { Title = "unverified", ScreenshotPath = _shot, ScreenshotFrames = 10, TargetFrameRate = 0 };
        using (var host = new DesktopHost(options, () =>
               {
                   DemoScene.Build();
                   UnverifiedCodeBanner.Show();
               }))
        {
            host.Run();
            Assert.Equal(0, host.ExitCode);
        }

        var image = Texture.FromImage("shot", File.ReadAllBytes(_shot));
        var keep = Path.Combine(Path.GetTempPath(), "panel-shots");
        Directory.CreateDirectory(keep);
        File.Copy(_shot, Path.Combine(keep, "unverified-banner.png"), overwrite: true);
        // The canvas scales the 540x960 layout to the window.
        var scale = image.Height / 960f;
        Assert.Equal(540 * scale, image.Width, 1f);
        var strip = (int)(44 * scale);
        var red = 0;
        var ink = 0;
        for (var y = 0; y < strip; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                red += c.R > 0.6f && c.G < 0.3f && c.B < 0.3f ? 1 : 0;
                // The text sits in the middle of the strip, not cut at the window's edge.
                ink += y >= 12 * scale && y < 32 * scale && c.R > 0.85f && c.G > 0.85f && c.B > 0.75f ? 1 : 0;
            }
        }
        Assert.True(red > image.Width * strip / 2, $"only {red} red pixels in the top strip");
        Assert.True(ink > 300 * scale * scale, $"only {ink} text pixels in the middle of the top strip");
        Assert.Equal(DemoScene.Background.ToHex()[..7], image.GetPixel(image.Width / 2, (int)(350 * scale)).ToHex()[..7]);
    }
}
