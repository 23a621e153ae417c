/*
 * Checks the encryption of hot assemblies and the life of the keys that sign them. Encrypted bytes
 * are decrypted with the platform's own AES, and signatures are checked by HotAssemblySignature
 * from Varnock.Core, so neither side is tested against itself. The key tests use a temporary
 * folder in place of the user data folder and cover making, reusing, moving and refusing key
 * files.
 */
using System.Security.Cryptography;
using System.Text;
using Varnock.Core;

namespace Pack.Tests;

public sealed class HotAssemblyTests : IDisposable
{
    private const string Key = "0123456789abcdef";

    private readonly string _folder = Directory.CreateTempSubdirectory("pack-keys-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The padding adds 1 to 16 bytes, so a length that already fills its blocks grows by a whole
    /// block: 16 becomes 32, while 1000 needs 8 more to reach 1008.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(1000, 1008)]
    public void Encryption_is_aes_128_ecb_with_pkcs7_padding(int length, int stored)
    {
        var plain = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();

        var cipher = HotAssemblyCrypto.Encrypt(plain, Key);

        Assert.Equal(stored, cipher.Length);
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(Key);
        Assert.Equal(plain, aes.DecryptEcb(cipher, PaddingMode.PKCS7));
        // Decrypted without removing the padding, so the added bytes can be seen. Each one holds
        // the number of bytes added: a single 1 for length 15, eight 8s for length 1000.
        var lastBlock = aes.DecryptEcb(cipher.AsSpan(stored - 16), PaddingMode.None);
        Assert.All(lastBlock[^(stored - length)..], b => Assert.Equal(stored - length, b));
    }

    /// <summary>
    /// Too short, too long, and sixteen characters of which the last takes two bytes in UTF-8, so
    /// counting characters alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdefg")]
    [InlineData("0123456789abcdeé")]
    public void A_key_that_is_not_16_ascii_characters_is_refused(string key)
    {
        var error = Assert.Throws<PackException>(() => HotAssemblyCrypto.Encrypt([1], key));

        Assert.Contains("hot assembly key", error.Message);
    }

    [Fact]
    public void A_generated_key_is_private_to_its_owner_signs_and_verifies_with_its_public_pem()
    {
        // The folder "sub" does not exist yet, so Generate has to create it.
        var path = Path.Combine(_folder, "sub", "key.pem");
        SigningKeys.Generate(path);
        using var key = SigningKeys.Load(path);
        var data = Encoding.UTF8.GetBytes("stored assembly bytes");

        var signature = SigningKeys.Sign(key, "Main", 4, data);

        var pem = SigningKeys.PublicKeyPem(key);
        // Verify returns the version that was signed, so the 4 must come back out of the
        // signature. One extra byte in the data must make it throw.
        Assert.Equal(4, HotAssemblySignature.Verify(data, signature, pem, "sig", "Main"));
        Assert.Throws<HotAssemblyVerificationException>(() => HotAssemblySignature.Verify(data.Append((byte)0).ToArray(), signature, pem, "sig", "Main"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // An existing key file is refused and not overwritten, since a new key would no longer
        // match the public key already handed out.
        Assert.Throws<PackException>(() => SigningKeys.Generate(path));
    }

    [Fact]
    public void The_development_key_is_made_once_in_the_user_data_folder_and_then_reused()
    {
        // A null key path selects the development key. The first call creates it and the second
        // loads it, which the equal public keys show.
        using var first = SigningKeys.ForBuild(null, _folder);
        using var second = SigningKeys.ForBuild(null, _folder);

        Assert.True(File.Exists(SigningKeys.DevelopmentKeyPath(_folder)));
        Assert.Equal(SigningKeys.PublicKeyPem(first), SigningKeys.PublicKeyPem(second));
    }

    [Fact]
    public void The_development_key_lives_in_an_owner_only_folder_of_its_own_apart_from_the_games_data()
    {
        // A key lying in the Lantern folder must be moved: ForBuild returns the same key, the file
        // is gone from here, and it is the one entry in its new folder.
        var earlier = Path.Combine(_folder, "Lantern", "Pack", "development-signing-key.pem");
        SigningKeys.Generate(earlier);
        using var old = SigningKeys.Load(earlier);

        using var key = SigningKeys.ForBuild(null, _folder);

        var path = SigningKeys.DevelopmentKeyPath(_folder);
        var folder = Path.GetDirectoryName(path)!;
        Assert.Equal(SigningKeys.PublicKeyPem(old), SigningKeys.PublicKeyPem(key));
        Assert.False(File.Exists(earlier));
        // The separator at the end keeps a sibling folder whose name merely begins with "Lantern"
        // from counting as inside it.
        Assert.False(path.StartsWith(Path.Combine(_folder, "Lantern") + Path.DirectorySeparatorChar, StringComparison.Ordinal));
        Assert.Equal([path], Directory.GetFileSystemEntries(folder));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Theory]
    [InlineData("missing.pem", null, "does not exist")]
    [InlineData("garbage.pem", "not a key", "not a readable private key")]
    [InlineData("p384.pem", "p384", "not a P-256 key")]
    public void Keys_that_cannot_sign_are_refused_with_their_path(string name, string? content, string message)
    {
        // Null content leaves the file unwritten. "p384" is a marker that is swapped for a real,
        // readable private key on another curve, so that case can fail on the curve alone.
        var path = Path.Combine(_folder, name);
        if (content == "p384")
        {
            using var other = ECDsa.Create(ECCurve.NamedCurves.nistP384);
            File.WriteAllText(path, other.ExportPkcs8PrivateKeyPem());
        }
        else if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var error = Assert.Throws<PackException>(() => SigningKeys.Load(path));

        Assert.Contains(message, error.Message);
        Assert.Contains(path, error.Message);
    }
}
