using System.Security.Cryptography;
using System.Text;

namespace Varnock.Core;

/// <summary>
/// AES helpers in ECB mode without an initialisation vector, keyed by the UTF-8 bytes of a key text
/// (16, 24 or 32 bytes: AES-128, -192 or -256). Every call uses its own cipher object, so calls from
/// several threads do not share state. Failures are logged and yield null.
/// </summary>
public static class CryptoMgr
{
    /// <summary>The UTF-8 text encrypted with PKCS#7 padding, as Base64; null on failure.</summary>
    public static string? EncryptStr(string value, string key)
    {
        var cipher = Run(nameof(EncryptStr), key, aes => aes.EncryptEcb(Encoding.UTF8.GetBytes(value), PaddingMode.PKCS7));
        return cipher is null ? null : Convert.ToBase64String(cipher);
    }

    /// <summary>The Base64 ciphertext decrypted (PKCS#7) and read as UTF-8; null on failure.</summary>
    public static string? DecryptStr(string value, string key)
    {
        var plain = Run(nameof(DecryptStr), key, aes => aes.DecryptEcb(Convert.FromBase64String(value), PaddingMode.PKCS7));
        return plain is null ? null : Encoding.UTF8.GetString(plain);
    }

    /// <summary>The bytes encrypted with PKCS#7 padding; null on failure.</summary>
    public static byte[]? AesEncrypt(byte[] toEncryptArray, string key) =>
        Run(nameof(AesEncrypt), key, aes => aes.EncryptEcb(toEncryptArray, PaddingMode.PKCS7));

    /// <summary>The bytes decrypted and their PKCS#7 padding removed; null on failure.</summary>
    public static byte[]? AesDecrypt(byte[] toDecryptArray, string key) =>
        Run(nameof(AesDecrypt), key, aes => aes.DecryptEcb(toDecryptArray, PaddingMode.PKCS7));

    /// <summary>Whole blocks encrypted without padding; null on failure.</summary>
    public static byte[]? AesEncryptWithNoPadding(byte[] toEncryptArray, string key) =>
        Run(nameof(AesEncryptWithNoPadding), key, aes => aes.EncryptEcb(toEncryptArray, PaddingMode.None));

    /// <summary>Whole blocks decrypted without removing any padding; null on failure.</summary>
    public static byte[]? AesDecryptWithNoPadding(byte[] toDecryptArray, string key) =>
        Run(nameof(AesDecryptWithNoPadding), key, aes => aes.DecryptEcb(toDecryptArray, PaddingMode.None));

    /// <summary>
    /// A cipher keyed with <paramref name="key"/>, for a caller that decrypts many pieces with one object
    /// (not shared between threads); null, logged as <paramref name="operation"/> failing, for a bad key.
    /// </summary>
    internal static Aes? CreateCipher(string operation, string key)
    {
        Aes? aes = null;
        try
        {
            ArgumentNullException.ThrowIfNull(key);
            aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(key);
            return aes;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            aes?.Dispose();
            Log.PrintError($"CryptoMgr.{operation} failed: {e.Message}");
            return null;
        }
    }

    private static T? Run<T>(string operation, string key, Func<Aes, T> work) where T : class
    {
        using var aes = CreateCipher(operation, key);
        if (aes is null)
            return null;
        try
        {
            return work(aes);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException or FormatException)
        {
            Log.PrintError($"CryptoMgr.{operation} failed: {e.Message}");
            return null;
        }
    }
}
