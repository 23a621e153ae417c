/*
 * Checks that DesktopOptions.Parse refuses a window side below 1 or above 16384, whether it comes
 * from the arguments or from an options object built in code.
 */
namespace Lantern.Desktop.Tests;

public sealed class WindowSizeTests
{
    /// <summary>
    /// Zero is read as a number and fails the range check, while -3 is already refused as not a
    /// whole number, hence the different messages.
    /// </summary>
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
        // The limit is inclusive.
        Assert.Equal(16384, DesktopOptions.Parse(["--width", "16384"]).Width);
    }
}
