using Lantern.Assets;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>The login as the player sees it, drawn in a real window from the shipped start-up scene (<see cref="LoginShots"/>).</summary>
[Collection(WindowCollection.Name)]
public sealed class LoginWindowTests(WindowSession session)
{
    [Fact]
    public void The_login_screen_the_login_window_the_real_name_window_and_the_health_reminder_are_drawn_as_cards()
    {
        var shots = session.Login.Shots;

        Assert.Equal(["LoginScreen", "LoginWindow", "RealNameWindow", "HealthReminder"], shots.Keys);
        foreach (var (name, (file, check)) in shots)
        {
            KeepForViewing(file, name, "login-shots");
            var shot = Texture.FromImage(name, File.ReadAllBytes(file));
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            Assert.Null(check(shot));
        }
    }
}
