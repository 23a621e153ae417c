using Lantern.Desktop;
using Microsoft.Xna.Framework;

namespace Lantern.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly Rectangle Laptop = new(0, 0, 1366, 728);

    [Theory]
    // A phone-shaped window taller than a laptop's work area is scaled down, aspect kept, and centred.
    [InlineData(540, 960, 382, 680, 492, 40)]
    // One that fits keeps its size.
    [InlineData(400, 600, 400, 600, 483, 80)]
    public void TheFirstWindowFitsTheWorkArea(int width, int height, int w, int h, int x, int y)
    {
        var placement = WindowPlacement.Choose(width, height, Laptop, saved: null);

        Assert.Equal(new WindowPlacement(x, y, w, h, false), placement);
        Assert.True(placement.Y + placement.Height <= Laptop.Bottom);
        Assert.Equal((double)width / height, (double)placement.Width / placement.Height, 2);
    }

    [Fact]
    public void ASavedPlacementIsUsedOnlyWhileItLiesOnTheWorkArea()
    {
        var saved = new WindowPlacement(100, 50, 500, 600, false);
        Assert.Equal(saved, WindowPlacement.Choose(540, 960, Laptop, saved));

        // Saved on a larger display that is gone now: the window comes back into view, full screen kept.
        var elsewhere = new WindowPlacement(2000, 50, 540, 960, true);
        var placement = WindowPlacement.Choose(540, 960, Laptop, elsewhere);
        Assert.Equal(new WindowPlacement(492, 40, 382, 680, true), placement);
    }
}
