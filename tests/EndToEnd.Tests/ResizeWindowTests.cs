using Lantern.Assets;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>The start-up screen, the teahouse and the festival in a window of three shapes, as the player resizes it, and the teahouse in full screen (<see cref="ResizeShots"/>).</summary>
[Collection(WindowCollection.Name)]
public sealed class ResizeWindowTests(WindowSession session)
{
    [Fact]
    public void Every_shape_shows_the_whole_reference_with_sky_and_hills_to_the_edges_and_labels_in_their_places()
    {
        var shots = session.Resize.Shots;

        var sizes = ResizeShots.Sizes.Select(s => $"{s.Width}x{s.Height}").ToList();
        Assert.Equal([.. sizes.Select(s => "Startup-" + s), "Dialog-" + sizes[0], .. sizes.Select(s => "Teahouse-" + s), "Teahouse-FullScreen",
            .. sizes.Select(s => "Festival-" + s), "GameOver-" + sizes[0]], shots.Keys);
        foreach (var (name, (file, _, _, _)) in shots)
            KeepForViewing(file, name, "resize-shots");
        foreach (var (name, (file, width, height, check)) in shots)
        {
            var shot = Texture.FromImage(name, File.ReadAllBytes(file));
            Assert.Equal((width, height), (shot.Width, shot.Height));
            var problem = check(shot);
            Assert.True(problem is null, $"{name}: {problem}");
        }
    }
}
