using System.Security.Cryptography;
using System.Text;

namespace Pack;

/// <summary>
/// The encrypted hot assembly format: the assembly's bytes under AES-128 in ECB mode with PKCS#7
/// padding, keyed by the UTF-8 bytes of a 16-character ASCII key; no header, only whole blocks.
/// </summary>
public static class HotAssemblyCrypto
{
    /// <summary>Fails unless the key is 16 ASCII characters (16 key bytes, so AES-128).</summary>
    public static void CheckKey(string key, string what)
    {
        if (key.Length != 16)
            throw new PackException($"{what} must be 16 characters; it has {key.Length}.");
        if (key.Any(c => c > 0x7F))
            throw new PackException($"{what} must be plain ASCII, so that its UTF-8 form is 16 bytes.");
    }

    public static byte[] Encrypt(byte[] plain, string key)
    {
        CheckKey(key, "The hot assembly key");
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes.EncryptEcb(plain, PaddingMode.PKCS7);
    }
}
