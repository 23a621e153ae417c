using Lantern.Assets;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>The banner of a build running unverified hot code and the refusal of an older build, drawn in a real window (<see cref="BannerShots"/>).</summary>
[Collection(WindowCollection.Name)]
public sealed class BannerWindowTests(WindowSession session)
{
    [Fact]
    public void The_unverified_code_banner_is_a_red_strip_with_light_text_across_the_top()
    {
        var (file, check) = Assert.NotNull(session.Banner.Shot);
        KeepForViewing(file, "UnverifiedBanner", "banner-shots");
        var shot = Texture.FromImage("banner", File.ReadAllBytes(file));

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.Null(check(shot));
    }

    [Theory]
    [InlineData("zh-cn")]
    [InlineData("en-us")]
    public void The_window_that_refuses_an_older_build_is_a_readable_card_with_its_buttons(string language)
    {
        var (file, check) = session.Banner.RefusedShots[language];
        KeepForViewing(file, "HotCodeRefused-" + language, "banner-shots");
        var shot = Texture.FromImage("refused", File.ReadAllBytes(file));

        Assert.Null(check(shot));
    }
}
