/*
 * Pins down which names PackagePathGuard.IsSafeName lets through and which it refuses, with null
 * and the empty string among the refused.
 */
using Harbor;

namespace Varnock.Tests.Harbor;

public class PackagePathGuardTests
{
    /// <summary>
    /// Two dots inside a longer segment, as in a..b.bundle, must pass, so refusing any name that
    /// contains ".." would break this test.
    /// </summary>
    [Theory]
    [InlineData("Main")]
    [InlineData("shader_main")]
    [InlineData("ui_common.bundle")]
    [InlineData("sub/ui.bundle")]
    [InlineData("a..b.bundle")]
    [InlineData("分包")]
    public void Names_that_stay_in_their_folder_are_accepted(string name) =>
        Assert.True(PackagePathGuard.IsSafeName(name));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../other/a.bundle")]
    [InlineData("sub/../../a.bundle")]
    [InlineData("sub\\..\\..\\a.bundle")]
    [InlineData("/etc/passwd")]
    [InlineData("\\share\\a.bundle")]
    [InlineData("C:\\a.bundle")]
    [InlineData("c:a.bundle")]
    [InlineData("file:///tmp/a.bundle")]
    [InlineData("http://host/a.bundle")]
    [InlineData("a\0.bundle")]
    public void Names_that_could_leave_their_folder_are_refused(string? name) =>
        Assert.False(PackagePathGuard.IsSafeName(name));
}
