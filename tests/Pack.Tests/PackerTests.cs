/*
 * Builds packages from a temporary content tree through Packer.Run and checks what lands on disk.
 * The constructor prepares a signed hot assembly and a second package, a test changes _tree.Config
 * or the content, and Run then builds into out/store and out/packaged. Results are read back
 * through PackOutput, which has its own unscrambling, CRC and decryption, or compared byte by byte
 * through Snapshot. Several tests call Run repeatedly on the same tree, so a later build meets the
 * output of the earlier one, and the order of those calls matters.
 */
using System.Text.Json;
using Varnock.Core;

namespace Pack.Tests;

public sealed class PackerTests : IDisposable
{
    private const string R = ContentTree.Root;
    private const string PackageKey = "scramble-key-016";
    private const string DllKey = "hot-dll-key-0016";
    /// <summary>
    /// Fixed because the build time is the first field of the version log. With the real clock, two
    /// builds of the same input would differ and the byte comparisons would fail.
    /// </summary>
    private static readonly DateTime BuildTime = new(2025, 6, 7, 8, 9, 10);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so a
    /// test may change the tree and its configuration freely without affecting another.
    /// </summary>
    private readonly ContentTree _tree = new();
    /// <summary>
    /// The cast keeps the low eight bits, so the values wrap: index 9 gives 279, stored as 23. The
    /// length of 1000 is deliberately relied on where the encrypted size is checked.
    /// </summary>
    private readonly byte[] _dll = Enumerable.Range(0, 1000).Select(i => (byte)(i * 31)).ToArray();

    /// <summary>
    /// The signing key must exist on disk before a build, since the configuration names it only by
    /// path. Break alters these settings one at a time to provoke errors.
    /// </summary>
    public PackerTests()
    {
        _tree.Write("build/HotUpdateScripts.dll", _dll);
        _tree.Write("build/HotUpdateScripts.pdb", "symbols");
        SigningKeys.Generate(Path.Combine(_tree.Folder, "keys", "sign.pem"));
        _tree.Package.Key = PackageKey;
        _tree.Package.HotAssembly = new HotAssemblyConfig
        {
            Dll = "build/HotUpdateScripts.dll", Symbols = true, Key = DllKey, SigningKey = "keys/sign.pem",
        };
        // Appended after the tree's own package, so tests reach it as Packages[1]. It has no key
        // and is not packaged, which makes it the contrast to Main: it belongs in the store but
        // not in the packaged folder.
        _tree.Config.Packages.Add(new PackageConfig
        {
            Name = "Extra",
            Packaged = false,
            Type = PackageKind.Origin,
            Sources = { new SourceConfig { Path = "Sprite/bg.png", Asset = R + "Extra/bg.png" } },
        });
        _tree.Config.UpdateMessage = "请更新到最新版本";
    }

    public void Dispose() => _tree.Dispose();

    private string Store => Path.Combine(_tree.Folder, "out/store");

    private string Packaged => Path.Combine(_tree.Folder, "out/packaged");

    [Fact]
    public void Every_written_bundle_is_listed_with_its_size_and_crc_and_unscrambles_to_its_assets()
    {
        var result = Run();

        var main = new PackOutput(Path.Combine(Store, "BundleData/Main"), PackageKey);
        Assert.Equal(["2025-06-07 08:09:10", "1", "True"], main.Header);
        // Size and CRC are taken from the file as stored, still scrambled, so a reader can check a
        // bundle before it applies the key.
        foreach (var line in main.Bundles)
        {
            var stored = File.ReadAllBytes(Path.Combine(main.Folder, line[0]));
            Assert.Equal(stored.Length.ToString(), line[1]);
            Assert.Equal(PackOutput.Crc(stored).ToString(), line[2]);
            Assert.Equal(line[0], main.Read(line[0]).Name);
        }
        var listed = main.Bundles.Select(l => l[0]).ToHashSet();
        // The second field of an entry in each of these three indexes is the bundle's file name.
        var indexed = new[] { "FileLogs.txt", "DependLogs.txt", "GroupLogs.txt" }.SelectMany(main.Index).Select(e => e[1]).ToList();
        // The shader bundle stands in none of the three indexes and is added by hand. The indexed
        // names stay a list, so a bundle named by two entries would also fail here.
        Assert.Equal(listed.Order(), indexed.Append("shader_main").Order());
        Assert.Equal(File.ReadAllBytes(Path.Combine(_tree.Content, "UI/Atlas/icons_b.png")), main.Asset(R + "UI/Atlas/icons_b.png"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_tree.Content, "Scene/Game.scene")), main.Asset(R + "Scene/Game.scene"));
        var shader = main.Read("shader_main");
        Assert.Equal([R + "Shader/sprite.shader"], shader.Entries.Select(e => e.AssetPath));
        Assert.Equal(Lantern.Assets.AssetType.Shader, shader.Entries[0].Type);
        Assert.Equal(Lantern.Assets.AssetType.Scene, main.Read(main.Index("FileLogs.txt").Single(e => e[0].EndsWith(".scene"))[1]).Entries[0].Type);
        Assert.Equal(2, result.Packages.Count);
        // The result counts the bundles of both packages; the 2 is the share of Extra.
        Assert.Equal(main.Bundles.Length + 2, result.Bundles);
    }

    [Fact]
    public void A_wav_file_is_packed_as_an_audio_clip_that_a_prefab_can_refer_to()
    {
        // 16-bit mono PCM at 22050 Hz, four samples.
        var wav = Convert.FromHexString("524946462C00000057415645666D742010000000010001002256000044AC00000200100064617461080000000000E80318FC0000");
        _tree.Write("content/Audio/coin.wav", wav);
        _tree.Write("content/Prefab/Till.prefab", ContentTree.Refs("Audio/coin.wav"));
        // Without this source the new sound would match no pattern added here; the prefab below
        // needs no extra source to be packed.
        _tree.Package.Sources.Add(new SourceConfig { Path = "Audio/*.wav", Asset = R + "Audio" });

        Run();

        var main = new PackOutput(Path.Combine(Store, "BundleData/Main"), PackageKey);
        var line = main.Index("FileLogs.txt").Single(e => e[0] == R + "Audio/coin.wav");
        var entry = Assert.Single(main.Read(line[1]).Entries);
        Assert.Equal(Lantern.Assets.AssetType.AudioClip, entry.Type);
        Assert.Equal(wav, main.Asset(R + "Audio/coin.wav"));
        // The asset holds the whole WAV file, header included, which is why FromWav can parse what
        // was read back.
        Assert.Equal([0, 1000, -1000, 0], Lantern.Assets.AudioClip.FromWav("coin", main.Asset(R + "Audio/coin.wav")).Samples);
        // An index entry is the asset path, its bundle and then its dependencies, so skipping two
        // fields leaves just the dependencies.
        Assert.Contains(R + "Audio/coin.wav", main.Index("FileLogs.txt").Single(e => e[0] == R + "Prefab/Till.prefab").Skip(2));
    }

    [Fact]
    public void A_spriteatlas_file_is_packed_as_an_atlas_and_a_sprite_named_in_it_makes_the_atlas_a_dependency()
    {
        _tree.Write("content/UI/Atlas/icons.spriteatlas", $"{{\"texture\": \"{R}UI/Atlas/icons_a.png\", \"sprites\": [{{\"name\": \"a\"}}]}}");
        _tree.Write("content/Prefab/Shop.prefab", ContentTree.Refs("UI/Atlas/icons.spriteatlas#a"));

        Run();

        var main = new PackOutput(Path.Combine(Store, "BundleData/Main"), PackageKey);
        // Assets packed by folder are looked up in the group index by folder name with a trailing
        // slash, not by their own path.
        var atlasBundle = main.Index("GroupLogs.txt").Single(e => e[0] == "UI/Atlas/")[1];
        Assert.Equal(Lantern.Assets.AssetType.SpriteAtlas, main.Read(atlasBundle).Entries.Single(e => e.AssetPath == R + "UI/Atlas/icons.spriteatlas").Type);
        var shop = main.Index("FileLogs.txt").Single(e => e[0] == R + "Prefab/Shop.prefab");
        // The prefab named one sprite inside the atlas, yet the recorded dependency is the folder
        // group that holds the atlas, because that group is what has to be loaded.
        Assert.Contains("UI/Atlas/", shop[2..]);
    }

    [Fact]
    public void The_hot_assembly_is_encrypted_signed_over_its_stored_bytes_and_resource_version_and_ships_plain_symbols()
    {
        var result = Run(version: 5);

        var main = new PackOutput(Path.Combine(Store, "BundleData/Main"), PackageKey);
        var stored = main.Asset(R + "Dll/HotUpdateScripts.bytes");
        var signature = main.Asset(R + "Dll/HotUpdateScripts.sig.bytes");
        // PKCS7 padding always adds 1 to 16 bytes to reach a multiple of 16. The 1000 bytes are 62
        // full blocks and 8 bytes over, so 8 are added, giving 1008.
        Assert.Equal(1008, stored.Length);
        Assert.Equal(_dll, PackOutput.Decrypt(stored, DllKey));
        Assert.Equal("symbols"u8.ToArray(), main.Asset(R + "Dll/HotUpdateScripts.pdb.bytes"));
        // One public key file is expected for the whole build, lying beside the package folders
        // and not inside one.
        var publicKey = Assert.Single(result.PublicKeyFiles);
        Assert.Equal(Path.Combine(Packaged, "HotUpdateScripts.public.pem"), publicKey);
        // Verify gets the encrypted bytes, not the decrypted assembly, and returns the resource
        // version bound into the signature. Signing before encryption would break this check.
        Assert.Equal(5, HotAssemblySignature.Verify(stored, signature, File.ReadAllText(publicKey), "sig", "Main"));
        Assert.Equal("5", main.Header[1]);
        // The order of the index entries is compared too, not just their presence.
        Assert.Equal([R + "Dll/HotUpdateScripts.bytes", R + "Dll/HotUpdateScripts.pdb.bytes", R + "Dll/HotUpdateScripts.sig.bytes"],
            main.Index("FileLogs.txt").Select(e => e[0]).Where(p => p.Contains("/Dll/")));
    }

    [Fact]
    public void The_store_gets_the_version_file_and_every_package_the_packaged_folder_only_packaged_ones()
    {
        Run();

        using var version = JsonDocument.Parse(File.ReadAllText(Path.Combine(Store, "Version/version.json")));
        Assert.Equal("1.2.0", version.RootElement.GetProperty("version").GetString());
        Assert.Equal("请更新到最新版本", version.RootElement.GetProperty("msg").GetString());
        Assert.False(version.RootElement.TryGetProperty("messages", out _), "no other language was configured");
        var extra = new PackOutput(Path.Combine(Store, "BundleData/Extra"), "");
        Assert.Equal("origin", extra.Header[2]);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_tree.Content, "Sprite/bg.png")), extra.Asset(R + "Extra/bg.png"));
        // Extra is configured with Packaged = false, so its folder must be missing here although
        // the store has it.
        Assert.False(Directory.Exists(Path.Combine(Packaged, "Extra")));
        var storeMain = Path.Combine(Store, "BundleData/Main");
        foreach (var file in Directory.GetFiles(storeMain))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(Packaged, "Main", Path.GetFileName(file))));
        // The build works in sibling folders whose names contain ".pack-"; none may remain after
        // it succeeds.
        Assert.Empty(Directory.GetDirectories(Path.Combine(_tree.Folder, "out"), "*.pack-*"));
    }

    [Fact]
    public void The_resource_version_goes_up_by_one_per_build_unless_given()
    {
        Assert.Equal([1, 1], Run().Packages.Select(p => p.Version));
        Assert.Equal([2, 2], Run().Packages.Select(p => p.Version));
        // A given version also becomes the new starting point, so the build after 7 gets 8, not 3.
        Assert.Equal([7, 7], Run(version: 7).Packages.Select(p => p.Version));
        Assert.Equal([8, 8], Run().Packages.Select(p => p.Version));
        Assert.Equal("8", new PackOutput(Path.Combine(Packaged, "Main"), PackageKey).Header[1]);
    }

    [Fact]
    public void After_the_largest_resource_version_the_next_build_is_refused_not_wrapped()
    {
        Assert.Equal([int.MaxValue, int.MaxValue], Run(version: int.MaxValue).Packages.Select(p => p.Version));
        var before = Snapshot();

        var error = Assert.Throws<PackException>(() => Run());

        Assert.Contains("its resource version is 2147483647, the largest there is", error.Message);
        // Snapshot keys are relative to the tree's folder and must be joined to it again. A file
        // that had disappeared would fail as well, because reading it throws.
        Assert.All(before, pair => Assert.Equal(pair.Value, File.ReadAllBytes(Path.Combine(_tree.Folder, pair.Key))));
    }

    [Fact]
    public void The_same_input_gives_the_same_bytes_apart_from_the_signature()
    {
        Run(version: 3);
        var first = Snapshot();
        Run(version: 3);
        var second = Snapshot();

        var sigBundle = new PackOutput(Path.Combine(Store, "BundleData/Main"), PackageKey)
            .Index("FileLogs.txt").Single(e => e[0].EndsWith(".sig.bytes"))[1];
        // Paths are cut to file names because the same file lies in both the store and the
        // packaged folder; Distinct below then folds the two copies into one.
        var changed = first.Keys.Where(k => !first[k].SequenceEqual(second[k])).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        // A new signature changes its own bundle, and the version log follows because it lists
        // that bundle's CRC. Nothing else may depend on the run.
        Assert.Equal(new[] { sigBundle, "VersionLogs.txt" }.Order(), changed.Distinct());
    }

    [Fact]
    public void Without_a_hot_assembly_the_output_is_byte_for_byte_the_same()
    {
        // Without a hot assembly there is no signature, the one part that differs between equal
        // builds, so whole files can be compared.
        _tree.Package.HotAssembly = null;
        Run(version: 3);
        var first = Snapshot();
        Run(version: 3);

        Assert.All(Snapshot(), pair => Assert.Equal(first[pair.Key], pair.Value));
    }

    [Fact]
    public void A_failed_build_leaves_the_previous_output_as_it_was()
    {
        Run();
        var before = Snapshot();
        // This change makes the next build fail. It lies in the content folder, outside the "out"
        // folder that Snapshot reads, so the comparison sees only what the build did.
        _tree.Write("content/Anim/hero.anim", ContentTree.Refs("Prefab/Hero.prefab"));

        Assert.Throws<PackException>(() => Run());

        var after = Snapshot();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(after, pair => Assert.Equal(before[pair.Key], pair.Value));
    }

    /// <summary>
    /// First records the step names of an update from version 1 to 2, then repeats that update once
    /// per step and throws at that step. Each repeat must report at least as many steps as the
    /// recorded run, or no exception would come.
    /// </summary>
    [Fact]
    public void A_build_stopped_at_any_step_of_its_publish_leaves_whole_packages_and_the_next_build_finishes_it()
    {
        var steps = new List<string>();
        Run(version: 1);
        Run(version: 2, step: steps.Add);
        Assert.Contains("journal", steps);
        if (OperatingSystem.IsLinux())
            Assert.DoesNotContain(steps, s => s.StartsWith("moved aside", StringComparison.Ordinal));

        for (var stop = 0; stop < steps.Count; stop++)
        {
            // Puts the output back to version 1 after the previous round ended at 2; an explicitly
            // given version may be lower than the present one.
            Run(version: 1);
            var at = stop;
            var seen = 0;
            Assert.Throws<StoppedBuild>(() => Run(version: 2, step: _ =>
            {
                // Compares before counting up, so with at = 0 the first reported step throws, and
                // with at = 2 the third.
                if (seen++ == at)
                    throw new StoppedBuild();
            }));

            var versions = PackageVersions();
            // Packages may be at different versions after a stop, for example the store's Main at
            // 2 and Extra still at 1, but each folder must be complete in itself.
            Assert.All(versions, v => Assert.True(v.Version is 1 or 2, $"stopped at {steps[stop]}: {v.Folder} has version {v.Version}"));
            // A stop at the first step must come before any package has been replaced.
            if (stop == 0)
                Assert.All(versions, v => Assert.Equal(1, v.Version));
            // The signing key is the same in both versions, so the public key file has one right
            // content at every stop and must never be missing.
            Assert.Equal(SigningKeysPublicPem(), File.ReadAllText(Path.Combine(Packaged, "HotUpdateScripts.public.pem")));

            Run(version: 2);
            Assert.All(PackageVersions(), v => Assert.Equal(2, v.Version));
            Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_tree.Folder, "out"), "*.pack-*", SearchOption.AllDirectories));
        }
    }

    [Fact]
    public void Staging_left_by_a_build_stopped_before_its_commit_is_removed_and_the_output_kept()
    {
        // Plants the leftovers of a stopped build by hand: a staging folder beside the store and a
        // staging file beside the public key, with no journal that would mark the build as
        // committed.
        Run(version: 1);
        var before = Snapshot();
        Directory.CreateDirectory(Store + ".pack-staging/Main");
        File.WriteAllText(Store + ".pack-staging/Main/VersionLogs.txt", "half written");
        File.WriteAllText(Path.Combine(Packaged, "HotUpdateScripts.public.pem.pack-staging"), "");

        // Break runs just before the build so that this one fails on the missing assembly. The
        // snapshot was taken before the staging was planted, so the next line checks the real
        // output only.
        Assert.Throws<PackException>(() => { Break("dll missing"); Run(version: 2); });
        Assert.All(before, pair => Assert.Equal(pair.Value, File.ReadAllBytes(Path.Combine(_tree.Folder, pair.Key))));
        _tree.Package.HotAssembly!.Dll = "build/HotUpdateScripts.dll";
        Run(version: 2);

        Assert.False(Directory.Exists(Store + ".pack-staging"));
        Assert.All(PackageVersions(), v => Assert.Equal(2, v.Version));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_tree.Folder, "out"), "*.pack-*", SearchOption.AllDirectories));
    }

    /// <summary>Each package folder of the output with its version; each must be whole: every bundle its log lists, of the listed size.</summary>
    private List<(string Folder, int Version)> PackageVersions()
    {
        // Extra is looked for only in the store, since it is never copied to the packaged folder.
        var folders = new[] { "BundleData/Main", "BundleData/Extra" }.Select(f => Path.Combine(Store, f)).Append(Path.Combine(Packaged, "Main"));
        return folders.Select(folder =>
        {
            Assert.True(Directory.Exists(folder), $"{folder} is missing");
            // No key is needed: the version log is plain text, and the bundles are only measured,
            // not opened.
            var output = new PackOutput(folder, "");
            foreach (var bundle in output.Bundles)
                Assert.Equal(long.Parse(bundle[1]), new FileInfo(Path.Combine(folder, bundle[0])).Length);
            return (folder, int.Parse(output.Header[1]));
        }).ToList();
    }

    /// <summary>
    /// Derives the expected public key from the private key on disk, so the published file is
    /// compared with its source and not with an earlier build's copy.
    /// </summary>
    private string SigningKeysPublicPem()
    {
        using var key = SigningKeys.Load(Path.Combine(_tree.Folder, "keys", "sign.pem"));
        return SigningKeys.PublicKeyPem(key);
    }

    /// <summary>
    /// A type of its own, because Assert.Throws accepts only the exact type: a PackException from
    /// the build cannot pass for the planned stop.
    /// </summary>
    private sealed class StoppedBuild : Exception;

    [Fact]
    public void Progress_is_reported_once_per_bundle_between_begin_and_end()
    {
        var progress = new RecordingProgress();

        var result = Run(progress: progress);

        Assert.Equal($"begin {result.Bundles}", progress.Events[0]);
        Assert.Equal("end", progress.Events[^1]);
        // One advance per bundle over both packages together, matching the total announced by
        // begin.
        Assert.Equal(result.Bundles, progress.Events.Count(e => e.StartsWith("advance ")));
        Assert.Contains($"Packed 2 package(s), {result.Bundles} bundles", result.Summary());
    }

    /// <summary>
    /// Each situation must match a case label in Break exactly. A misspelt one changes nothing, the
    /// build succeeds and Assert.Throws fails.
    /// </summary>
    [Theory]
    [InlineData("content folder missing", "does not exist")]
    [InlineData("package key of 15", "must be empty (not scrambled) or 16 characters; it has 15")]
    [InlineData("hot key of 17", "must be 16 characters; it has 17")]
    [InlineData("dll missing", "Cannot read the hot assembly")]
    [InlineData("signing key missing", "does not exist")]
    [InlineData("package name with a bar", "Package name 'Ma|in'")]
    [InlineData("package name twice", "is given twice")]
    [InlineData("encrypt without key", "type Encrypt needs a key")]
    [InlineData("no packages", "names no package")]
    [InlineData("bundle folder outside", "must be a relative folder")]
    [InlineData("source gives the hot assembly path", "is the hot assembly's")]
    public void Bad_input_stops_the_build_with_a_clear_error(string situation, string message)
    {
        Break(situation);

        var error = Assert.Throws<PackException>(() => Run());

        Assert.Contains(message, error.Message);
        // Input errors must be found before anything is written, so not even the store folder may
        // exist.
        Assert.False(Directory.Exists(Store));
    }

    private void Break(string situation)
    {
        var main = _tree.Package;
        // Relies on the constructor's hot assembly; a test that has set it to null cannot use most
        // of these cases.
        var hot = main.HotAssembly!;
        switch (situation)
        {
            case "content folder missing": _tree.Config.Content = "nothing-here"; break;
            case "package key of 15": main.Key = "fifteen-chars-k"; break;
            case "hot key of 17": hot.Key = "seventeen-chars-k"; break;
            case "dll missing": hot.Dll = "build/Missing.dll"; break;
            case "signing key missing": hot.SigningKey = "keys/none.pem"; break;
            case "package name with a bar": main.Name = "Ma|in"; break;
            // Differs from "Main" only in case, so names must be compared without regard to case.
            case "package name twice": _tree.Config.Packages[1].Name = "main"; break;
            case "encrypt without key": _tree.Config.Packages[1].Type = PackageKind.Encrypt; break;
            case "no packages": _tree.Config.Packages.Clear(); break;
            case "bundle folder outside": _tree.Config.BundleFolder = "../elsewhere"; break;
            // Sends an ordinary picture to the asset path that the encrypted assembly takes, so
            // two inputs would claim one path.
            case "source gives the hot assembly path":
                main.Sources.Add(new SourceConfig { Path = "Sprite/bg.png", Asset = R + "Dll/HotUpdateScripts.bytes" });
                break;
        }
    }

    [Fact]
    public void The_version_file_carries_the_message_in_each_configured_language_by_lower_case_code()
    {
        _tree.Config.UpdateMessages = new() { ["EN-US"] = "Please update to the newest version", ["ja"] = "最新版に更新してください" };

        Run();

        using var version = JsonDocument.Parse(File.ReadAllText(Path.Combine(Store, "Version/version.json")));
        Assert.Equal("请更新到最新版本", version.RootElement.GetProperty("msg").GetString());
        // The codes are lower-cased on writing, "EN-US" becoming "en-us", while msg keeps the
        // default message for other languages.
        var messages = version.RootElement.GetProperty("messages").EnumerateObject().Select(m => (m.Name, m.Value.GetString())).ToArray();
        Assert.Equal([("en-us", "Please update to the newest version"), ("ja", "最新版に更新してください")], messages);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("https://example.invalid/lantern.apk?a=1&b=<2>", true)]
    public void The_store_gets_a_download_page_with_the_newest_version_the_message_and_the_configured_link(string link, bool linked)
    {
        _tree.Config.AppVersion = "2.1.0";
        _tree.Config.UpdateMessage = "新版本<b>来了</b> & 更好玩";
        _tree.Config.AppDownloadUrl = link;

        Run();

        var page = File.ReadAllText(Path.Combine(Store, "app", "index.html"));
        Assert.Contains("最新版本 v2.1.0", page);
        // Message and link are both HTML-escaped: & becomes &amp; and < becomes &lt;, so
        // configured text cannot turn into markup.
        Assert.Contains("新版本&lt;b&gt;来了&lt;/b&gt; &amp; 更好玩", page);
        Assert.DoesNotContain("<b>", page);
        Assert.Equal(linked, page.Contains("href=\"https://example.invalid/lantern.apk?a=1&amp;b=&lt;2&gt;\"", StringComparison.Ordinal));
        // Exactly one of the two appears: the link if configured, otherwise the notice that no
        // download is available.
        Assert.Equal(!linked, page.Contains("安装包暂未提供下载", StringComparison.Ordinal));
    }

    [Fact]
    public void Publishing_to_the_store_only_leaves_the_packaged_folder_as_the_installed_app_has_it()
    {
        Run(version: 1);
        var packaged = Directory.GetFiles(Packaged, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        // Changes the content between the builds, so that a packaged folder wrongly updated would
        // show a difference.
        _tree.Write("content/Scene/Game.scene", "{\"format\": 1, \"objects\": []}");

        var result = Run(version: 2, storeOnly: true);

        Assert.Equal([2, 2], result.Packages.Select(p => p.Version));
        Assert.StartsWith("2025-06-07 08:09:10|2|", File.ReadAllLines(Path.Combine(Store, "BundleData/Main/VersionLogs.txt"))[0]);
        Assert.Equal(packaged.Keys.Order(), Directory.GetFiles(Packaged, "*", SearchOption.AllDirectories).Order());
        Assert.All(packaged, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }

    /// <summary>
    /// Builds from the tree's current configuration, so changes made before the call take effect. A
    /// null version leaves the number to the packer. The user data folder is placed inside the
    /// tree, so that tests stay out of the real one.
    /// </summary>
    private PackResult Run(int? version = null, IPackProgress? progress = null, bool storeOnly = false, Action<string>? step = null) =>
        Packer.Run(_tree.Config, new PackOptions
        {
            BuildTime = BuildTime, ResourceVersion = version, Progress = progress, StoreOnly = storeOnly, PublishStep = step,
            UserDataFolder = Path.Combine(_tree.Folder, "user"),
        });

    /// <summary>
    /// Covers files at any depth under "out" in both output folders; empty folders do not show up.
    /// </summary>
    private Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(Path.Combine(_tree.Folder, "out"), "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(_tree.Folder, f), File.ReadAllBytes);

    private sealed class RecordingProgress : IPackProgress
    {
        public List<string> Events { get; } = [];

        public void Begin(int bundles) => Events.Add($"begin {bundles}");

        public void Advance(string bundleFileName) => Events.Add($"advance {bundleFileName}");

        public void End() => Events.Add("end");
    }
}
