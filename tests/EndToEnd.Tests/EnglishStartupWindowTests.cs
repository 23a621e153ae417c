using Lantern.Assets;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>The start-up screen in English, drawn in a real window from the shipped start-up scene (<see cref="EnglishStartupShots"/>).</summary>
[Collection(WindowCollection.Name)]
public sealed class EnglishStartupWindowTests(WindowSession session)
{
    [Fact]
    public void The_login_screen_in_english_fits_its_texts_into_the_screen()
    {
        var (file, check) = Assert.Single(session.English.Shots).Value;

        KeepForViewing(file, "EnglishLoginScreen", "startup-shots");
        var shot = Texture.FromImage("EnglishLoginScreen", File.ReadAllBytes(file));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.Null(check(shot));
    }
}
