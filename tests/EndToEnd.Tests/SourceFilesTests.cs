/*
 * Checks where the game reads a file that the build copies next to its binaries. In a source tree
 * SourceFiles.Find must lead back to the edited source, and elsewhere to the copy itself. Tree,
 * derived from the pack config, gives the expected paths here and in the help test.
 */
using Game;
using Game.Development;
using Game.Startup;

namespace EndToEnd.Tests;

public sealed class SourceFilesTests
{
    private static readonly string Tree = SourceTree.RootOf(SourceTree.FindPackConfig(AppContext.BaseDirectory)!);

    [Theory]
    [InlineData(GameSettings.FileName, "src/Game/appsettings.json")]
    [InlineData(StartupScene.File, "content/Startup/Startup.scene")]
    [InlineData("Startup/sky.png", "content/Texture/sky.png")]
    public void Run_from_the_source_tree_a_copied_file_is_read_from_its_source(string copy, string source)
    {
        Assert.Equal(Path.Combine(Tree, source), SourceFiles.Find(AppContext.BaseDirectory, copy));
    }

    [Fact]
    public void Outside_a_source_tree_and_for_files_not_copied_the_copy_is_read()
    {
        // No pack config belongs to this new folder, so Find has only the copy's path to return.
        // Nothing is written into it, so the plain, non-recursive delete below succeeds.
        var shipped = Directory.CreateTempSubdirectory("e2e-shipped-").FullName;
        try
        {
            Assert.Equal(Path.Combine(shipped, GameSettings.FileName), SourceFiles.Find(shipped, GameSettings.FileName));
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Fonts/none.ttf"), SourceFiles.Find(AppContext.BaseDirectory, "Fonts/none.ttf"));
        }
        finally
        {
            Directory.Delete(shipped);
        }
    }

    [Fact]
    public void Help_names_the_settings_file_the_developer_edits_and_every_option()
    {
        var shown = new StringWriter();
        var console = Console.Out;
        // Console.Out is shared by the whole process: without the restore in the finally block,
        // later output would land in this writer.
        Console.SetOut(shown);
        try
        {
            Assert.Equal(0, Program.Main(["--help"]));
        }
        finally
        {
            Console.SetOut(console);
        }

        var help = shown.ToString();
        Assert.Contains($"settings: {Path.Combine(Tree, "src/Game/appsettings.json")} (", help);
        Assert.All(new[] { "--data DIR", "--store URL", "--keep-content", "--window WxH", "--fullscreen" }, o => Assert.Contains(o, help));
    }
}
