/*
 * Covers the way from a pack.json file and a command line to a finished build. The first tests
 * load files through PackConfig.Load, the next parse arguments alone, and the last run
 * Program.Main on a real folder and read its exit code. Each test has its own temporary folder,
 * which also serves as the base for relative paths in the configuration.
 */
namespace Pack.Tests;

public sealed class PackConfigTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pack-config-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_configuration_file_is_read_with_comments_and_its_paths_start_from_its_folder()
    {
        // The text holds a line comment and a comma after the last package, both of which strict
        // JSON forbids.
        var path = Write("""
            // the game's packages
            {
              "content": "../content",
              "appVersion": "2.0.1",
              "packages": [
                { "name": "Main", "key": "", "type": "Origin",
                  "sources": [ { "path": "Scene", "asset": "Assets/HotUpdateResources/Scene" },
                               { "path": "Texture", "asset": "Assets/HotUpdateResources/Texture", "role": "Dependency" } ],
                  "groups": [ { "key": "UI/", "folder": "UI" } ],
                  "hotAssembly": { "dll": "bin/HotUpdateScripts.dll", "key": "0123456789abcdef" } },
              ],
            }
            """);

        var config = PackConfig.Load(path);

        Assert.Equal(_folder, config.BaseFolder);
        // The relative path starts from the folder of the configuration file and not from the
        // current directory, so a build gives the same result wherever it is started.
        Assert.Equal(Path.GetFullPath(Path.Combine(_folder, "../content")), config.Resolve(config.Content));
        Assert.Equal("2.0.1", config.AppVersion);
        var main = Assert.Single(config.Packages);
        Assert.Equal(PackageKind.Origin, main.EffectiveType);
        Assert.Equal(SourceRole.Dependency, main.Sources[1].Role);
        Assert.Equal("UI/", main.Groups[0].Key);
        // The text names neither of these two: the signing key stays null, while the bundle folder
        // falls back to its default.
        Assert.Null(main.HotAssembly!.SigningKey);
        Assert.Equal("BundleData", config.BundleFolder);
    }

    /// <summary>
    /// An unknown name such as "kye" is refused, so a typing error cannot pass as a missing
    /// setting. A number is refused for role, which takes names. Null is refused as the whole file,
    /// as a value and as a list entry, so later code need not check for it.
    /// </summary>
    [Theory]
    [InlineData("""{ "packages": [ { "name": "Main", "kye": "x" } ] }""", "kye")]
    [InlineData("""{ "packages": [ { "name": "Main", "type": "Scrambled" } ] }""", "type")]
    [InlineData("""{ "packages": [ { "name": "Main", "sources": [ { "path": "a", "asset": "b", "role": 1 } ] } ] }""", "role")]
    [InlineData("""{ "packages": [ """, "not valid")]
    [InlineData("null", "JSON null")]
    [InlineData("""{ "content": null }""", "content")]
    [InlineData("""{ "packages": null }""", "packages")]
    [InlineData("""{ "packages": [ null ] }""", "packages")]
    [InlineData("""{ "packages": [ { "name": "Main", "key": null } ] }""", "key")]
    [InlineData("""{ "packages": [ { "name": "Main", "sources": [ null ] } ] }""", "sources")]
    [InlineData("""{ "packages": [ { "name": "Main", "groups": [ { "key": "UI/", "folder": null } ] } ] }""", "folder")]
    [InlineData("""{ "referenceExtensions": [ ".scene", null ] }""", "referenceExtensions")]
    public void A_file_that_does_not_fit_the_model_is_refused_naming_the_file(string text, string named)
    {
        var path = Write(text);

        var error = Assert.Throws<PackException>(() => PackConfig.Load(path));

        // The path tells the user which file to open, and the second text which property to look
        // at.
        Assert.Contains(path, error.Message);
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_path()
    {
        var path = Path.Combine(_folder, "none.json");

        var error = Assert.Throws<PackException>(() => PackConfig.Load(path));

        Assert.Contains(path, error.Message);
    }

    /// <summary>
    /// Options may stand before or after the configuration path, and without a path the name is
    /// pack.json. None of these cases asks for a key, so KeyToGenerate must be null throughout.
    /// </summary>
    [Theory]
    [InlineData(new[] { "pack.json" }, "pack.json", null, false, false)]
    [InlineData(new[] { "--version", "12", "other.json", "--quiet" }, "other.json", 12, true, false)]
    [InlineData(new[] { "--store-only", "pack.json" }, "pack.json", null, false, true)]
    [InlineData(new string[0], "pack.json", null, false, false)]
    public void The_command_line_names_the_configuration_version_quietness_and_the_store_only_publish(string[] args, string config, int? version, bool quiet, bool storeOnly)
    {
        var command = PackCommandLine.Parse(args);

        Assert.Equal((config, version, quiet, storeOnly, (string?)null), (command.ConfigPath, command.ResourceVersion, command.Quiet, command.StoreOnly, command.KeyToGenerate));
    }

    /// <summary>
    /// In order: an option without its value, a negative version, two configuration paths, an
    /// unknown option, and keygen without a target.
    /// </summary>
    [Theory]
    [InlineData("--version")]
    [InlineData("--version -3")]
    [InlineData("a.json b.json")]
    [InlineData("--loud")]
    [InlineData("keygen")]
    public void Bad_command_lines_are_refused(string commandLine)
    {
        Assert.Throws<ArgumentException>(() => PackCommandLine.Parse(commandLine.Split(' ')));
    }

    [Fact]
    public void The_command_builds_a_configuration_and_fails_with_exit_code_1_on_bad_input()
    {
        // The configurations below name no content folder, so the default has to find this one
        // beside the configuration file.
        Directory.CreateDirectory(Path.Combine(_folder, "content", "Text"));
        File.WriteAllText(Path.Combine(_folder, "content", "Text", "hello.txt"), "hi");
        var good = Write("""
            { "packages": [ { "name": "Main", "sources": [ { "path": "Text", "asset": "Assets/HotUpdateResources/TextAsset" } ] } ] }
            """);
        // Written under its own name because Write uses pack.json each time and would replace the
        // good configuration.
        var bad = Path.Combine(_folder, "bad.json");
        File.WriteAllText(bad, """{ "packages": [ { "name": "Main", "key": "short" } ] }""");

        // The exit code separates a finished build (0), a configuration that was refused (1) and a
        // command line that could not be parsed (2). The bad file fails because its package key is
        // too short.
        Assert.Equal(0, Program.Main([good, "--quiet"]));
        Assert.Equal(1, Program.Main([bad, "--quiet"]));
        Assert.Equal(2, Program.Main(["--nonsense"]));
        // With no store given, the output goes to out/store beside the configuration, in a folder
        // for each package.
        Assert.True(File.Exists(Path.Combine(_folder, "out", "store", "BundleData", "Main", "FileLogs.txt")));
    }

    [Fact]
    public void An_output_folder_that_cannot_be_written_fails_the_command_with_exit_code_1()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "content", "Text"));
        File.WriteAllText(Path.Combine(_folder, "content", "Text", "hello.txt"), "hi");
        // A plain file where a folder is needed makes the build fail without relying on file
        // permissions, which differ between platforms and users.
        File.WriteAllText(Path.Combine(_folder, "blocker"), "a file where the store folder should be");
        var config = Write("""
            { "store": "blocker", "packages": [ { "name": "Main", "sources": [ { "path": "Text", "asset": "Assets/HotUpdateResources/TextAsset" } ] } ] }
            """);

        Assert.Equal(1, Program.Main([config, "--quiet"]));
        // The failed build must leave the file that was in its way as it found it.
        Assert.Equal("a file where the store folder should be", File.ReadAllText(Path.Combine(_folder, "blocker")));
    }

    /// <summary>
    /// Replaces any pack.json already in the folder and returns the full path, which the tests look
    /// for in error messages.
    /// </summary>
    private string Write(string text)
    {
        var path = Path.Combine(_folder, "pack.json");
        File.WriteAllText(path, text);
        return path;
    }
}
