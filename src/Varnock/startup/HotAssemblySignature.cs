using System.Security.Cryptography;

namespace Varnock.Core;

/// <summary>
/// Checks the signature the pack tool ships beside the encrypted hot assembly: ECDSA over P-256 with
/// SHA-256, in the fixed 64-byte r||s form, over the assembly's bytes exactly as stored.
/// </summary>
public static class HotAssemblySignature
{
    private const int SignatureLength = 64;

    /// <summary>Fails unless <paramref name="signature"/> is the signature of <paramref name="stored"/> under <paramref name="publicKeyPem"/>.</summary>
    /// <exception cref="HotAssemblyVerificationException">The key is unusable, the signature is missing or it does not match.</exception>
    public static void Verify(byte[] stored, byte[]? signature, string publicKeyPem, string signaturePath)
    {
        using var key = ImportKey(publicKeyPem);
        if (signature is null)
            throw new HotAssemblyVerificationException($"The hot assembly's signature \"{signaturePath}\" is missing, so the assembly is not loaded.");
        if (signature.Length != SignatureLength
            || !key.VerifyData(stored, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            throw new HotAssemblyVerificationException(
                $"The hot assembly ({stored.Length} bytes) does not match its signature \"{signaturePath}\" ({signature.Length} bytes), so it is not loaded.");
    }

    private static ECDsa ImportKey(string publicKeyPem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(publicKeyPem);
            if (key.ExportParameters(includePrivateParameters: false).Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
                throw new HotAssemblyVerificationException("The hot assembly's public key is not a P-256 key, so no assembly can be verified.");
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException or PlatformNotSupportedException)
        {
            key.Dispose();
            throw new HotAssemblyVerificationException($"The hot assembly's public key is not a readable public key in PEM: {e.Message}", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }
}
