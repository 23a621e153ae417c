using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Varnock.Core;

/// <summary>
/// The signature the pack tool ships beside the encrypted hot assembly, and its check. The asset is
/// 72 bytes: the tag "VSG2", the package's resource version (32-bit, big-endian), then ECDSA P-256 with
/// SHA-256 in the fixed 64-byte r||s form. What is signed is the tag, the version, the package name and
/// the assembly's bytes exactly as stored, so a valid signature also vouches for the version it names.
/// </summary>
public static class HotAssemblySignature
{
    /// <summary>The signature asset's length in bytes.</summary>
    public const int Length = HeaderLength + RawLength;

    private const int HeaderLength = 8;
    private const int RawLength = 64;
    private static readonly byte[] Tag = "VSG2"u8.ToArray();

    /// <summary>The signature asset of <paramref name="stored"/> as resource <paramref name="version"/> of <paramref name="packageName"/>.</summary>
    public static byte[] Sign(ECDsa key, string packageName, int version, byte[] stored)
    {
        var asset = new byte[Length];
        WriteHeader(asset, version);
        key.SignHash(Digest(packageName, version, stored), asset.AsSpan(HeaderLength), DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return asset;
    }

    /// <summary>
    /// Checks that <paramref name="signature"/> signs <paramref name="stored"/> for <paramref name="packageName"/>
    /// under <paramref name="publicKeyPem"/>, and returns the resource version it vouches for.
    /// </summary>
    /// <exception cref="HotAssemblyVerificationException">The key is unusable, the signature is missing, of another form, or does not match.</exception>
    public static int Verify(byte[] stored, byte[]? signature, string publicKeyPem, string signaturePath, string packageName)
    {
        using var key = ImportKey(publicKeyPem);
        if (signature is null)
            throw new HotAssemblyVerificationException($"The hot assembly's signature \"{signaturePath}\" is missing, so the assembly is not loaded.");
        if (signature.Length != Length || !signature.AsSpan(0, Tag.Length).SequenceEqual(Tag))
            throw new HotAssemblyVerificationException(
                $"The hot assembly's signature \"{signaturePath}\" ({signature.Length} bytes) is not of the form this client checks ({Length} bytes starting \"VSG2\", naming the resource version), so the assembly is not loaded.");
        var version = BinaryPrimitives.ReadInt32BigEndian(signature.AsSpan(Tag.Length));
        if (!key.VerifyHash(Digest(packageName, version, stored), signature.AsSpan(HeaderLength), DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            throw new HotAssemblyVerificationException(
                $"The hot assembly ({stored.Length} bytes) of package '{packageName}' does not match its signature \"{signaturePath}\" for resource version {version}, so it is not loaded.");
        return version;
    }

    private static void WriteHeader(Span<byte> asset, int version)
    {
        Tag.CopyTo(asset);
        BinaryPrimitives.WriteInt32BigEndian(asset[Tag.Length..], version);
    }

    // The package name is length-prefixed so that no two (name, bytes) pairs hash the same input.
    private static byte[] Digest(string packageName, int version, byte[] stored)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> header = stackalloc byte[HeaderLength];
        WriteHeader(header, version);
        hash.AppendData(header);
        var name = Encoding.UTF8.GetBytes(packageName);
        Span<byte> nameLength = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(nameLength, name.Length);
        hash.AppendData(nameLength);
        hash.AppendData(name);
        hash.AppendData(stored);
        return hash.GetHashAndReset();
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
