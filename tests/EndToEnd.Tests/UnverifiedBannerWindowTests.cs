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

    public UnverifiedBannerWindowTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        File.Delete(_shot);
    }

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
        Assert.Equal((540, 960), (image.Width, image.Height));
        var red = 0;
        var ink = 0;
        for (var y = 0; y < 44; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                red += c.R > 0.6f && c.G < 0.3f && c.B < 0.3f ? 1 : 0;
                // The text sits in the middle of the strip, not cut at the window's edge.
                ink += y is >= 12 and < 32 && c.R > 0.85f && c.G > 0.85f && c.B > 0.75f ? 1 : 0;
            }
        }
        Assert.True(red > 540 * 44 / 2, $"only {red} red pixels in the top strip");
        Assert.True(ink > 300, $"only {ink} text pixels in the middle of the top strip");
        Assert.Equal(DemoScene.Background.ToHex()[..7], image.GetPixel(270, 350).ToHex()[..7]);
    }
}
