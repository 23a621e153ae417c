using Harbor;

namespace Varnock.Tests.Harbor;

public class PackageFileReadTests
{
    [Fact]
    public void Reads_give_the_unscrambled_bytes_from_a_path_or_a_file_url()
    {
        using var world = new HarborWorld();
        var plain = new byte[5000];
        new Random(5).NextBytes(plain);
        var scrambled = (byte[])plain.Clone();
        // Scrambling changes the array in place, so it works on a clone and `plain` stays the
        // expected result.
        VerifyHelper.ScrambleInPlace(scrambled, "key");
        var path = Path.Combine(world.Packaged, "x.bundle");
        File.WriteAllBytes(path, scrambled);
        var progress = new WebLoadProgress();
        Assert.Equal(1f, progress.GetWebProgress());

        var viaPath = world.Await(VerifyHelper.GetDecryptDataAsync(path, progress, "key".ToCharArray()));
        var viaUrl = VerifyHelper.GetDecryptData("file://" + path, "key".ToCharArray());

        Assert.Equal(plain, viaPath);
        Assert.Equal(plain, viaUrl);
        Assert.NotNull(progress.WeqOperation);
        Assert.Equal(1f, progress.GetWebProgress());
        // A null key returns the stored bytes untouched; the checksum below is likewise taken over
        // the stored, still scrambled bytes.
        Assert.Equal(scrambled, VerifyHelper.GetDecryptData(path, null));
        Assert.Equal(VerifyHelper.GetCRC32(scrambled), world.Await(VerifyHelper.GetFileCRC32("file://" + path)));
    }

    [Fact]
    public void A_location_that_does_not_exist_gives_no_bytes_and_checksum_0()
    {
        using var world = new HarborWorld();
        var missing = Path.Combine(world.Packaged, "missing.bundle");

        Assert.Null(world.Await(VerifyHelper.GetDecryptDataAsync(missing, null, null)));
        Assert.Null(VerifyHelper.GetDecryptData("file://" + missing, "k".ToCharArray()));
        Assert.Equal(0u, world.Await(VerifyHelper.GetFileCRC32(missing)));
    }

    /// <summary>
    /// Characters with a meaning in URLs must reach the file system as written: decoding
    /// `percent%41folder` would look for `percentAfolder`.
    /// </summary>
    [Theory]
    [InlineData("with space")]
    [InlineData("hash#folder")]
    [InlineData("percent%41folder")]
    [InlineData("下载")]
    public void Downloaded_files_are_read_whatever_characters_the_persistent_folder_has(string folderName)
    {
        using var world = new HarborWorld();
        AssetComponentConfig.HotfixPath = Path.Combine(world.Persistent, folderName);
        new PackageBuilder(AssetComponentConfig.HotfixPath, "Main").Index("<Assets/d.txt|d.bundle>").Bundle("d.bundle", "Assets/d.txt");
        world.Package().Index("<Assets/p.txt|p.bundle>");

        Assert.StartsWith("file://", AssetComponent.BundleFileExistPath("Main", "FileLogs.txt"));
        Assert.True(world.Init());

        // Only the downloaded index lists `d.txt`, so this key shows that it was read in place of
        // the packaged one.
        Assert.Equal(new[] { "Assets/d.txt" }, world.Info().LoadFileDic.Keys.ToArray());
        Assert.NotNull(AssetComponent.Load("Assets/d.txt"));
    }
}
