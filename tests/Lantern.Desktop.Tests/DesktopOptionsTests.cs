/*
 * Checks the parsing of the desktop command line: valid options fill the properties, and bad ones
 * throw an ArgumentException whose full message is compared.
 */
using Lantern.Desktop;

namespace Lantern.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void WindowOptionsAreRead()
    {
        var options = DesktopOptions.Parse(["--window", "400x600", "--fullscreen", "--fps", "30", "--help"]);

        Assert.Equal((400, 600), (options.Width, options.Height));
        Assert.True(options.FullScreen);
        Assert.Equal(30, options.TargetFrameRate);
        Assert.True(options.ShowHelp);
    }

    /// <summary>
    /// Each row is split at spaces into arguments. "--windowed" must not pass as "--window", and a
    /// zero width is refused like a missing height.
    /// </summary>
    [Theory]
    [InlineData("--windowed", "Unknown option '--windowed'. Run with --help to see the options.")]
    [InlineData("--window 400", "Option --window needs a size such as 540x960, got '400'.")]
    [InlineData("--window 0x600", "Option --window needs a size such as 540x960, got '0x600'.")]
    [InlineData("--fps", "Option --fps needs a value.")]
    public void BadOptionsAreRefusedWithTheReason(string args, string message) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args.Split(' '))).Message);
}
