/*
 * Drives the game's development start from packing to the running hot assembly and checks what
 * comes out: served addresses, loaded scenes, package bytes, signatures and log lines. Each test
 * makes its own `DevelopmentWorld`, whose constructor packs and serves the content and applies the
 * settings; `EnterGameScene` then steps frames by hand until the game scene is active. The engine,
 * the asset configuration and `InitVarnock` hold static state that the world resets when it is
 * made and disposed, so two worlds must not be alive together.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Harbor;
using Lantern;
using Lantern.Assets;
using Lantern.Rendering;
using Pack;
using Varnock.Core;
using Quaternion = System.Numerics.Quaternion;

namespace EndToEnd.Tests;

public sealed class DevelopmentStartTests
{
    private const string HotAssembly = "HotUpdateScripts";

    [Fact]
    public void The_packed_content_is_served_and_the_start_up_scene_enters_the_game_scene_and_starts_the_hot_assembly()
    {
        using var world = new DevelopmentWorld();

        // The store listens on a free port picked at start, so the expected address is built from
        // the running store.
        Assert.Equal(world.Store.BaseUrl + "BundleData/", world.Settings.ReleaseUrl);
        Assert.Equal((world.Settings.ReleaseUrl, world.Settings.DebugUrl), (StartupSettings.ReleaseUrl, StartupSettings.DebugUrl));
        Assert.Equal(world.Packaged, AssetComponentConfig.LocalBundlePath);
        world.EnterGameScene();

        // The shipped start-up scene has the debug switch on (direct entry), so the package server is the debug one.
        Assert.Equal(world.Settings.DebugUrl.TrimEnd('/') + "/", AssetComponentConfig.BundleServerUrl);

        world.AssertNoProblems();
        Assert.Contains("成功进入热更场景", world.Logs.Infos);
        Assert.NotNull(Camera.Main);
        Assert.Equal(1, world.SceneFileBinds("TeahouseGame"));

        // The festival, opened from the teahouse, draws every sprite its scene file lists and turns its stars.
        world.EnterFestival();
        var sprites = Renderer.All.OfType<SpriteRenderer>().ToList();
        // The expected count is read from the source scene file, so a renderer lost in packing, or
        // one left over from the teahouse, breaks the equality.
        Assert.Equal(world.SceneFileCount(typeof(SpriteRenderer), "Festival.scene"), sprites.Count);
        Assert.All(sprites, s => Assert.True(s.Sprite is { IsDestroyed: false, Texture.Width: > 0 }, $"'{s.SceneObject.Name}' has no sprite"));
        Assert.True(InitVarnock.Success);
        Assert.Equal("HotUpdateScripts", Assert.Single(InitVarnock.Appdomain!.Assemblies).GetName().Name);
        Assert.Contains(world.Logs.Infos, line => line.StartsWith(Varnock.Core.Log.PrintPrefix + "HotUpdateScripts: RunGame", StringComparison.Ordinal));
        var spinners = world.SceneFileBinds("Spinner", "Festival.scene");
        // With a count of zero, the wait below would hold at once without any object having
        // turned.
        Assert.True(spinners > 0, "the festival scene binds no hot Spinner");
        world.RunUntil(() => Renderer.All.OfType<SpriteRenderer>().Count(s => s.Transform.LocalRotation != Quaternion.Identity) == spinners,
            "every bound spinner turns its object");
        world.AssertNoProblems();
    }

    [Fact]
    public void The_main_package_carries_the_hot_assembly_encrypted_with_the_settings_key_and_signed_for_its_version_and_the_packaged_public_key()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();

        var stored = AssetComponent.Load<TextAsset>(HotAssemblyAssets.AssemblyPath(HotAssembly))!.Bytes;
        var signature = AssetComponent.Load<TextAsset>(HotAssemblyAssets.SignaturePath(HotAssembly))!.Bytes;
        var symbols = AssetComponent.Load<TextAsset>(HotAssemblyAssets.SymbolsPath(HotAssembly))!.Bytes;

        var config = PackConfig.Load(world.PackConfig);
        var built = config.Resolve(config.Packages.Single(p => p.Name == "Main").HotAssembly!.Dll);
        using var aes = Aes.Create();
        // One key byte per character: the setting must be 16, 24 or 32 characters long, or `Aes`
        // throws.
        aes.Key = Encoding.ASCII.GetBytes(world.Settings.HotAssemblyKey);
        Assert.Equal(File.ReadAllBytes(built), aes.DecryptEcb(stored, PaddingMode.PKCS7));
        // The symbols are compared as stored, with no decryption: only the assembly itself is
        // encrypted.
        Assert.Equal(File.ReadAllBytes(Path.ChangeExtension(built, ".pdb")), symbols);
        // The signature covers the encrypted bytes, so `stored` is passed rather than the
        // decrypted assembly; the result is the version that was signed.
        var version = HotAssemblySignature.Verify(stored, signature, File.ReadAllText(Path.Combine(world.Packaged, HotAssembly + ".public.pem")),
            HotAssemblyAssets.SignaturePath(HotAssembly), "Main");
        // The version is the second '|' field of the log's first line: "a|7|b" would give "7".
        Assert.Equal(File.ReadAllLines(Path.Combine(world.Packaged, "Main", VersionLog.FileName))[0].Split('|')[1], version.ToString());
        Assert.Equal(version, HotAssemblyVersionGuard.LastRun("Main"));
        world.AssertNoProblems();
    }

    [Fact]
    public void A_public_key_setting_that_is_not_the_signers_keeps_the_hot_assembly_from_running()
    {
        var foreign = Path.Combine(Path.GetTempPath(), $"foreign-{Guid.NewGuid():N}.pem");
        // A freshly made key is well formed, so the refusal comes from the signature check and not
        // from reading the file.
        using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
            File.WriteAllText(foreign, other.ExportSubjectPublicKeyInfoPem());
        try
        {
            // The setting changes after packing and before it is applied, so the package keeps its
            // real signature. The world is disposed before the outer `finally` deletes the key
            // file.
            using var world = new DevelopmentWorld(settings => settings.PublicKeyPath = foreign);

            // Returns only once the game scene is active, so a refused hot assembly must not block
            // entering it.
            world.EnterGameScene();

            Assert.False(InitVarnock.Success);
            Assert.Contains(world.Logs.Problems, line => line.Contains("does not match its signature"));
            Assert.DoesNotContain(world.Logs.Infos, line => line.Contains("HotUpdateScripts: RunGame"));
        }
        finally
        {
            File.Delete(foreign);
        }
    }

    [Fact]
    public void A_public_key_setting_naming_no_file_is_refused_with_its_path()
    {
        var missing = Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.pem");

        // The constructor disposes the half-built world before rethrowing, so nothing is left to
        // clean up here.
        var error = Assert.Throws<InvalidDataException>(() => new DevelopmentWorld(settings => settings.PublicKeyPath = missing));

        Assert.StartsWith($"The settings file {Path.Combine(AppContext.BaseDirectory, Game.GameSettings.FileName)} has a problem: ", error.Message);
        Assert.Contains($"publicKeyPath names the hot assembly's public key {missing} (a path from the game's folder), which cannot be read", error.Message);
    }

    [Fact]
    public void A_client_that_downloads_the_main_package_from_the_store_enters_the_game_scene_from_its_download()
    {
        using var world = new DevelopmentWorld();
        using var store = new StoreDownload(world.Settings.ReleaseUrl + "Main/");

        var version = JsonNode.Parse(store.Text(world.Settings.ReleaseStoreUrl + "Version/version.json"))!;
        var bundles = store.Into(Path.Combine(world.Persistent, "Main"));
        // Nothing shipped beside the executable: every file must come from the download.
        AssetComponentConfig.LocalBundlePath = Directory.CreateDirectory(Path.Combine(world.Persistent, "..", "empty")).FullName;

        world.EnterGameScene();

        world.AssertNoProblems();
        Assert.Equal(world.Settings.Version, (string?)version["version"]);
        // The first line carries the version and each later line one bundle, so 4 lines mean 3
        // bundles.
        Assert.Equal(File.ReadAllLines(Path.Combine(world.Packaged, "Main", VersionLog.FileName)).Length - 1, bundles.Count);
        Assert.All(Renderer.All.OfType<SpriteRenderer>(), s => Assert.NotNull(s.Sprite));
        // The store's log covers the download and the game's own start together, so the list was
        // requested once between them.
        Assert.Equal(1, world.Store.Log.Count("/BundleData/Main/FileLogs.txt"));
    }
}
