using Lantern.Assets;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>The start-up screen as the player sees it, drawn in a real window from the shipped start-up scene (<see cref="StartupShots"/>).</summary>
[Collection(WindowCollection.Name)]
public sealed class StartupWindowTests(WindowSession session)
{
    [Fact]
    public void The_start_up_screen_shows_the_network_error_box_the_download_with_its_numbers_and_the_update_panel()
    {
        var shots = session.Startup.Shots;

        Assert.Equal(["NetworkError", "Downloading", "UpdatePanel"], shots.Keys);
        foreach (var (name, (file, check)) in shots)
        {
            KeepForViewing(file, name, "startup-shots");
            var shot = Texture.FromImage(name, File.ReadAllBytes(file));
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            Assert.Null(check(shot));
        }
    }
}
