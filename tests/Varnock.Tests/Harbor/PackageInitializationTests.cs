/*
 * Tests what initialising a package leaves behind: the records built from its three index files,
 * the shader bundle, the key, and the result and log lines when something is missing or refused.
 * Each test writes a package with `PackageBuilder` into the folders of a fresh `HarborWorld`, runs
 * `Init`, then inspects the runtime info or loads an asset. The packaged and persistent folders
 * are filled separately, so the load mode decides which copy is read. Assertions on exact log text
 * tie these tests to the wording of the messages.
 */
using Harbor;
using Lantern.Assets;

namespace Varnock.Tests.Harbor;

public class PackageInitializationTests
{
    [Fact]
    public void Index_entries_become_records_with_their_fields()
    {
        using var world = new HarborWorld();
        world.Package().Index(
            "<Assets/a.txt|a.bundle>\n<Assets/b.txt|b.bundle||dep>\n<Assets/c.txt|c.bundle|x|y|z>",
            "<dep|dep.bundle|ignored|also>",
            "<Assets/UI/|ui.bundle|dep>\n<Assets/Fx/|fx.bundle>");

        Assert.True(world.Init());

        var info = world.Info();
        Assert.Empty(info.LoadFileDic["Assets/a.txt"].DependFileName);
        // Fields from the third on are dependencies, and an empty one is kept: `b.bundle||dep`
        // gives an empty name and then `dep`.
        Assert.Equal(new[] { "", "dep" }, info.LoadFileDic["Assets/b.txt"].DependFileName);
        Assert.Equal(new[] { "x", "y", "z" }, info.LoadFileDic["Assets/c.txt"].DependFileName);
        Assert.Equal("c.bundle", info.LoadFileDic["Assets/c.txt"].PackFileName);
        Assert.Equal(LoadType.File, info.LoadFileDic["Assets/c.txt"].LoadType);

        var dep = info.LoadDependDic["dep"];
        // Entries of the dependency index use two fields only; `ignored` and `also` leave no trace
        // in the record.
        Assert.Equal(("dep", "dep.bundle", LoadType.Depend), (dep.FilePath, dep.PackFileName, dep.LoadType));

        // The key list keeps the order of the index file, which here differs from alphabetical
        // order.
        Assert.Equal(new[] { "Assets/UI/", "Assets/Fx/" }, info.LoadGroupDicKey);
        Assert.Equal(new[] { "dep" }, info.LoadGroupDic["Assets/UI/"].DependFileName);
        Assert.Empty(info.LoadGroupDic["Assets/UI/"].FilePathList);
        Assert.Equal(LoadType.Group, info.LoadGroupDic["Assets/Fx/"].LoadType);
        Assert.False(info.Encrypt);
        Assert.Null(info.SecretKey);
    }

    /// <summary>
    /// Text outside the angle brackets is skipped, including a leading byte order mark. A line
    /// break inside an entry drops that entry alone, so `B` survives a broken `A`, while a doubled
    /// opening becomes part of the key, as in `&lt;D`.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("no entries here at all", new string[0])]
    [InlineData("junk <A|a.bundle> more junk\r\n\t<B|b.bundle>trailing", new[] { "A", "B" })]
    [InlineData("<A|a.bundle><B|b.bundle>", new[] { "A", "B" })]
    [InlineData("<A|a\n.bundle>\n<B|b.bundle>", new[] { "B" })]
    [InlineData("<>\n<C|c.bundle>", new[] { "C" })]
    [InlineData("<<D|d.bundle>", new[] { "<D" })]
    [InlineData("\uFEFF<资源/图.txt|图.bundle>", new[] { "资源/图.txt" })]
    public void Index_syntax_takes_single_line_entries_in_order(string fileLogs, string[] keys)
    {
        using var world = new HarborWorld();
        world.Package().Index(fileLogs);

        Assert.True(world.Init());
        Assert.Equal(keys, world.Info().LoadFileDic.Keys.ToArray());
    }

    /// <summary>
    /// One case has a single field and so names no bundle; the other repeats a key with a different
    /// bundle. Both must throw rather than return false, and the message must name the index file
    /// as well as the reason.
    /// </summary>
    [Theory]
    [InlineData("<Assets/a.txt>", "fewer than two fields")]
    [InlineData("<Assets/a.txt|a.bundle>\n<Assets/a.txt|b.bundle>", "more than once")]
    public void Malformed_index_fails_the_initialisation_and_keeps_the_package_registered(string fileLogs, string reason)
    {
        using var world = new HarborWorld();
        world.Package().Index(fileLogs);

        var error = Assert.Throws<InvalidDataException>(() => world.Init());
        Assert.Contains(reason, error.Message);
        Assert.Contains("FileLogs.txt", error.Message);
        Assert.True(AssetComponent.BundleNameToRuntimeInfo.ContainsKey("Main"));
    }

    /// <summary>
    /// The expected count follows from the reading order: without `FileLogs.txt` no file record
    /// exists yet, while a missing later index leaves the one already read.
    /// </summary>
    [Theory]
    [InlineData("FileLogs.txt", "初始化分包未找到FileLogs 分包名: Main", 0)]
    [InlineData("DependLogs.txt", "初始化分包未找到DependLogs 分包名: Main", 1)]
    [InlineData("GroupLogs.txt", "初始化分包未找到GroupLogs 分包名: Main", 1)]
    public void A_missing_index_file_stops_initialisation_and_keeps_what_was_read(string missing, string message, int files)
    {
        using var world = new HarborWorld();
        var package = world.Package().Index("<Assets/a.txt|a.bundle>", "<d|d.bundle>", "<G/|g.bundle>");
        File.Delete(Path.Combine(package.Folder, missing));

        Assert.False(world.Init());

        Assert.True(world.Logs.HasError(message));
        var info = world.Info();
        Assert.Equal(files, info.LoadFileDic.Count);
        Assert.Empty(info.LoadGroupDic);
        // The failed attempt left the package registered, so trying again is reported as a
        // duplicate, even if the missing file were back.
        Assert.False(world.Init());
        Assert.True(world.Logs.HasError("Main 重复初始化"));
    }

    [Fact]
    public void A_second_initialisation_reports_the_duplicate_and_changes_nothing()
    {
        using var world = new HarborWorld();
        world.Package().Index("<Assets/a.txt|a.bundle>");
        Assert.True(world.Init());
        var info = world.Info();
        // Rewrites the index with a second entry, so that reading it again would show up as two
        // records below.
        world.Package().Index("<Assets/a.txt|a.bundle>\n<Assets/b.txt|b.bundle>");

        Assert.False(world.Init());

        Assert.True(world.Logs.HasError("Main 重复初始化"));
        Assert.Same(info, world.Info());
        Assert.Single(info.LoadFileDic);
    }

    [Fact]
    public void Develop_mode_needs_no_initialisation()
    {
        using var world = new HarborWorld(AssetLoadMode.Develop);
        world.Package().Index("<Assets/a.txt|a.bundle>");

        // False here is not an error: the index exists but is not read, the message is logged at
        // the ordinary level, and no package is registered.
        Assert.False(world.Init());

        Assert.True(world.Logs.HasInfo("AssetLoadMode = Develop 不需要初始化Bundle配置文件"));
        Assert.Empty(AssetComponent.BundleNameToRuntimeInfo);
    }

    [Fact]
    public void Unknown_package_lookup_is_reported()
    {
        using var world = new HarborWorld();

        // An unknown name gives null plus an error line, not an exception.
        Assert.Null(AssetComponent.GetBundleRuntimeInfo("Nope"));
        Assert.True(world.Logs.HasError("初始化的分包里没有这个分包: Nope"));
    }

    [Fact]
    public void Local_mode_reads_only_the_packaged_folder()
    {
        using var world = new HarborWorld(AssetLoadMode.Local);
        world.Package().Index("<Assets/packaged.txt|p.bundle>");
        world.Download().Index("<Assets/downloaded.txt|d.bundle>");

        Assert.Equal(Path.Combine(world.Packaged, "Main", "FileLogs.txt"), AssetComponent.BundleFileExistPath("Main", "FileLogs.txt"));
        Assert.True(world.Init());
        Assert.Equal(new[] { "Assets/packaged.txt" }, world.Info().LoadFileDic.Keys.ToArray());
    }

    /// <summary>
    /// The choice is made for each file, not for the package: only `FileLogs.txt` is downloaded
    /// here, so the other two indexes still come from the packaged folder.
    /// </summary>
    [Fact]
    public void Build_mode_reads_each_file_from_the_download_when_there_is_one()
    {
        using var world = new HarborWorld(AssetLoadMode.Build);
        world.Package().Index("<Assets/packaged.txt|p.bundle>", "<packaged-dep|pd.bundle>", "<Packaged/|pg.bundle>");
        world.Download().FileLogs("<Assets/downloaded.txt|d.bundle>");

        Assert.Equal("file://" + Path.Combine(world.Persistent, "Main", "FileLogs.txt"), AssetComponent.BundleFileExistPath("Main", "FileLogs.txt"));
        Assert.Equal(Path.Combine(world.Packaged, "Main", "DependLogs.txt"), AssetComponent.BundleFileExistPath("Main", "DependLogs.txt"));
        Assert.True(world.Init());
        var info = world.Info();
        Assert.Equal(new[] { "Assets/downloaded.txt" }, info.LoadFileDic.Keys.ToArray());
        Assert.Equal(new[] { "packaged-dep" }, info.LoadDependDic.Keys.ToArray());
        Assert.Equal(new[] { "Packaged/" }, info.LoadGroupDicKey);
    }

    [Fact]
    public void The_shader_bundle_uses_the_lower_case_package_name_and_is_optional()
    {
        using var world = new HarborWorld();
        // Empty index files are enough to initialise; only `Main` gets a shader bundle, so `Extra`
        // shows that its absence is no failure.
        world.Package("Main").Index("").Shaders("Shaders/Sprite");
        world.Package("Extra").Index("");

        Assert.True(world.Init("Main"));
        Assert.True(world.Init("Extra"));

        Assert.True(File.Exists(Path.Combine(world.Packaged, "Main", "shader_main")));
        Assert.NotNull(world.Info("Main").Shader);
        Assert.Null(world.Info("Extra").Shader);
        // Without a package argument the lookup uses the default package, which `HarborWorld` sets
        // to `Main`.
        Assert.IsType<Shader>(AssetComponent.LoadShader("Shaders/Sprite"));
        Assert.Null(AssetComponent.LoadShader("Shaders/Sprite", "Extra"));
        Assert.IsType<Shader>(world.Await(AssetComponent.LoadShaderAsync("Shaders/Sprite", "Main")));
        // Both failed lookups give null, but the error line asserted below is for the package that
        // was never initialised.
        Assert.Null(AssetComponent.LoadShader("Shaders/Sprite", "Nope"));
        Assert.True(world.Logs.HasError("加载Shader没有此分包: Nope"));
    }

    [Fact]
    public void A_scrambled_package_is_read_with_its_key()
    {
        using var world = new HarborWorld();
        // The key scrambles only the bundles; the builder writes index files as plain text. A text
        // asset holds its own path, so the `Text` check below proves that the content was
        // unscrambled correctly.
        world.Package(key: "k3y!").Index("<Assets/a.txt|a.bundle>").Bundle("a.bundle", "Assets/a.txt").Shaders("Shaders/Sprite");

        Assert.True(world.Init(key: "k3y!"));

        Assert.True(world.Info().Encrypt);
        Assert.Equal("k3y!".ToCharArray(), world.Info().SecretKey);
        Assert.NotNull(world.Info().Shader);
        Assert.Equal("Assets/a.txt", Assert.IsType<TextAsset>(AssetComponent.Load("Assets/a.txt")).Text);
    }

    /// <summary>
    /// The bundle is written without a key, so the load at the end succeeds only if an empty key is
    /// treated like none.
    /// </summary>
    [Fact]
    public void An_empty_key_means_not_scrambled()
    {
        using var world = new HarborWorld();
        world.Package().Index("<Assets/a.txt|a.bundle>").Bundle("a.bundle", "Assets/a.txt");

        Assert.True(world.Init(key: ""));

        Assert.False(world.Info().Encrypt);
        Assert.NotNull(AssetComponent.Load("Assets/a.txt"));
    }

    /// <summary>
    /// The names cover a step to the parent folder, a rooted path and a drive prefix. `Init` logs
    /// the refusal and returns false before registering anything, while asking for a file path
    /// directly throws.
    /// </summary>
    [Theory]
    [InlineData("../Other")]
    [InlineData("/tmp/Main")]
    [InlineData("C:Main")]
    public void Package_names_that_leave_the_package_folders_are_refused(string name)
    {
        using var world = new HarborWorld();

        Assert.False(world.Init(name));

        Assert.Empty(AssetComponent.BundleNameToRuntimeInfo);
        Assert.Contains(world.Logs.Errors, e => e.Contains(name) && e.Contains("Refused"));
        Assert.Throws<ArgumentException>(() => AssetComponent.BundleFileExistPath(name, "FileLogs.txt"));
    }

    /// <summary>
    /// Covers relative, rooted and URL forms. `sub/../../x.bundle` begins inside the package, but
    /// its second step up ends one folder above it.
    /// </summary>
    [Theory]
    [InlineData("../../outside.bundle")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("sub/../../x.bundle")]
    public void Index_entries_whose_bundle_would_leave_the_package_are_refused(string bundleName)
    {
        using var world = new HarborWorld();
        world.Package().Index($"<Assets/bad.txt|{bundleName}>\n<Assets/good.txt|good.bundle>", $"<dep|{bundleName}>", $"<G/|{bundleName}>")
            .Bundle("good.bundle", "Assets/good.txt");

        // Refusal drops single entries, not the package: initialisation succeeds and `good.txt`
        // stays loadable.
        Assert.True(world.Init());

        var info = world.Info();
        Assert.Equal(new[] { "Assets/good.txt" }, info.LoadFileDic.Keys.ToArray());
        Assert.Empty(info.LoadDependDic);
        Assert.Empty(info.LoadGroupDic);
        // The same bundle name stands once in each of the three indexes, hence three refusals.
        Assert.Equal(3, world.Logs.Errors.Count(e => e.Contains(bundleName) && e.Contains("Refused")));
        // A dropped entry leaves no record, so loading it ends as an ordinary asset that was not
        // found.
        Assert.Null(AssetComponent.Load("Assets/bad.txt"));
        Assert.True(world.Logs.HasError("没有找到资源: Assets/bad.txt"));
        Assert.NotNull(AssetComponent.Load("Assets/good.txt"));
    }
}
