using Lantern.Assets;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>The start-up screen, the login windows, the health reminder and the update panel in English, drawn in a real window from the shipped start-up scene (<see cref="EnglishStartupShots"/>).</summary>
[Collection(WindowCollection.Name)]
public sealed class EnglishStartupWindowTests(WindowSession session)
{
    [Fact]
    public void The_login_screen_the_login_windows_the_reminder_and_the_update_panel_in_english_fit_their_texts_into_the_screen()
    {
        var shots = session.English.Shots;

        Assert.Equal(["EnglishLoginScreen", "EnglishLoginWindow", "EnglishRealNameWindow", "EnglishHealthReminder", "EnglishUpdatePanel"], shots.Keys);
        foreach (var (name, (file, check)) in shots)
        {
            KeepForViewing(file, name, "startup-shots");
            var shot = Texture.FromImage(name, File.ReadAllBytes(file));
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            var problem = check(shot);
            Assert.True(problem is null, $"{name}: {problem}");
        }
    }
}
