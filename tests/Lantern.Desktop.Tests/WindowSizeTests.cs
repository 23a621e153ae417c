namespace Lantern.Desktop.Tests;

public sealed class WindowSizeTests
{
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 1280, 800, 450, 800)]
    [InlineData(4000, 1000, 1920, 1080, 1920, 480)]
    [InlineData(16384, 16384, 1280, 1024, 1024, 1024)]
    [InlineData(800, 600, 0, 0, 800, 600)]
    public void A_window_larger_than_the_display_is_fitted_inside_it_keeping_its_shape(int width, int height, int displayWidth, int displayHeight, int fittedWidth, int fittedHeight)
    {
        Assert.Equal((fittedWidth, fittedHeight), WindowFit.Inside(width, height, displayWidth, displayHeight));
    }

    [Theory]
    [InlineData("2147483647", "960", "Window size 2147483647x960 is over the largest of 16384x16384.")]
    [InlineData("540", "16385", "Window size 540x16385 is over the largest of 16384x16384.")]
    [InlineData("0", "960", "Window size must be positive, got 0x960.")]
    [InlineData("-3", "960", "Option --width needs a whole number, got '-3'.")]
    public void A_window_size_out_of_range_is_refused_with_a_message(string width, string height, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--width", width, "--height", height]));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Sizes_given_in_code_are_checked_too()
    {
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([], new DesktopOptions { Width = int.MaxValue }));
        Assert.Equal(16384, DesktopOptions.Parse(["--width", "16384"]).Width);
    }
}
