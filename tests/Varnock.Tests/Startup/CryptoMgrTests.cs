/*
 * Checks CryptoMgr's AES helpers for texts and bytes. Round trips cover the three AES key lengths,
 * a comparison with the platform's own Aes class pins down mode, padding and key encoding, and bad
 * input has to give null and a logged error instead of an exception.
 */
using System.Security.Cryptography;
using System.Text;
using Varnock.Core;

namespace Varnock.Tests.Startup;

public sealed class CryptoMgrTests : StartupTest
{
    private const string Key = "0123456789abcdef";

    [Theory]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdef01234567")]
    [InlineData("0123456789abcdef0123456789abcdef")]
    public void Texts_and_bytes_round_trip_under_keys_of_16_24_and_32_bytes(string key)
    {
        var bytes = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();

        Assert.Equal("热更 text", CryptoMgr.DecryptStr(CryptoMgr.EncryptStr("热更 text", key)!, key));
        Assert.Equal(bytes, CryptoMgr.AesDecrypt(CryptoMgr.AesEncrypt(bytes, key)!, key));
        // Without padding the input must fill whole 16-byte blocks, so 96 of the 100 bytes are
        // used, which is six blocks.
        Assert.Equal(bytes[..96], CryptoMgr.AesDecryptWithNoPadding(CryptoMgr.AesEncryptWithNoPadding(bytes[..96], key)!, key));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Encryption_is_ecb_with_pkcs7_padding_under_the_keys_utf8_bytes()
    {
        var plain = Encoding.UTF8.GetBytes("seventeen bytes!!");
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(Key);

        var cipher = CryptoMgr.AesEncrypt(plain, Key)!;

        Assert.Equal(aes.EncryptEcb(plain, PaddingMode.PKCS7), cipher);
        // PKCS7 fills the 17 bytes up to the next multiple of 16, which is 32.
        Assert.Equal(32, cipher.Length);
        Assert.Equal(Convert.ToBase64String(cipher), CryptoMgr.EncryptStr("seventeen bytes!!", Key));
        // Decrypting without padding leaves the 15 filler bytes on the end, so the result is 32
        // bytes long and not the 17 of the plain text.
        Assert.Equal(aes.DecryptEcb(cipher, PaddingMode.None), CryptoMgr.AesDecryptWithNoPadding(cipher, Key));
    }

    [Fact]
    public void Failures_are_logged_without_the_key_and_give_null()
    {
        // Four different failures: a 9-byte key, text that is not base64, a block that does not
        // decrypt to valid padding, and 15 bytes where a whole block is needed.
        Assert.Null(CryptoMgr.AesEncrypt([1, 2, 3], "short key"));
        Assert.Null(CryptoMgr.DecryptStr("not base64!", Key));
        Assert.Null(CryptoMgr.AesDecrypt(new byte[16], Key));
        Assert.Null(CryptoMgr.AesEncryptWithNoPadding(new byte[15], Key));

        Assert.Equal(4, Errors.Count);
        Assert.StartsWith("CryptoMgr.AesEncrypt failed: ", Errors[0]);
        Assert.StartsWith("CryptoMgr.DecryptStr failed: ", Errors[1]);
        Assert.DoesNotContain(Errors, e => e.Contains(Key) || e.Contains("short key"));
    }
}
