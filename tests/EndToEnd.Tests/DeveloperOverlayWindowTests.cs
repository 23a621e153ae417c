/*
 * Checks the picture the window session took of the developer overlay: the test takes the image
 * file and its pixel check from the session, and a null result means it looks right.
 */
using Lantern.Assets;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>The developer overlay drawn in a real window (<see cref="OverlayShots"/>).</summary>
[Collection(WindowCollection.Name)]
public sealed class DeveloperOverlayWindowTests(WindowSession session)
{
    [Fact]
    public void The_overlay_is_a_dark_see_through_panel_of_light_text_over_the_game()
    {
        var (file, check) = Assert.NotNull(session.Overlay.Shot);
        KeepForViewing(file, "DeveloperOverlay", "overlay-shots");
        var shot = Texture.FromImage("overlay", File.ReadAllBytes(file));

        Assert.Null(check(shot));
    }
}
