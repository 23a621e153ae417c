using System.Numerics;
using Lantern;
using Lantern.Assets;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>The default panels of the packed content as the player sees them: drawn in a real window and photographed (<see cref="PanelShots"/>).</summary>
[Collection(WindowCollection.Name)]
public sealed class PanelWindowTests(WindowSession session)
{
    private static readonly Color Night = new(0.1f, 0.09f, 0.25f);

    [Fact]
    public void Each_panel_and_the_permission_dialog_show_a_gold_edged_card_with_texts_and_buttons_over_the_dimmed_game()
    {
        var shots = session.Panels.Shots;

        Assert.Equal(5, shots.Count);
        foreach (var (name, (file, edge, inner, text, button, fits)) in shots)
        {
            var shot = Texture.FromImage(name, File.ReadAllBytes(file));
            KeepForViewing(file, name, "panel-shots");
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            AssertNear(shot, new Vector2(edge.XMin + 2, edge.Center.Y), Gold, name + " card border");
            AssertNear(shot, new Vector2(inner.XMin + 10, inner.YMin + 56), Night, name + " card");
            AssertNear(shot, new Vector2(button.XMin + 12, button.Center.Y), Red, name + " button");
            // The sky's lower corner is about #4a3f73; the backdrop keeps it visible but much darker.
            var corner = Pixel(shot, new Vector2(4, 4));
            var brightness = corner.R + corner.G + corner.B;
            Assert.True(brightness is > 0.2f and < 0.6f, $"{name}: the game behind is not dimmed ({corner.ToHex()})");
            var ink = Count(shot, text, c => c.R > 0.8f && c.G > 0.75f && c.B > 0.6f);
            Assert.True(ink > 400, $"{name}: only {ink} text pixels in the text's area");
            Assert.True(fits, $"{name}: the text overflows its area");
        }
        Assert.True(session.Panels.Problems.Length == 0, "The log has problems:\n" + string.Join('\n', session.Panels.Problems));
    }
}
