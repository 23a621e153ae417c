using System.Security.Cryptography;
using Varnock.Core;

namespace Varnock.Tests.Startup;

public sealed class HotAssemblySignatureTests
{
    private const string SignaturePath = "Assets/HotUpdateResources/Dll/HotUpdateScripts.sig.bytes";

    private static readonly byte[] Stored = Enumerable.Range(0, 1024).Select(i => (byte)i).ToArray();

    [Fact]
    public void The_pack_tools_signature_form_verifies()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var signature = key.SignData(Stored, HashAlgorithmName.SHA256);

        HotAssemblySignature.Verify(Stored, signature, key.ExportSubjectPublicKeyInfoPem(), SignaturePath);

        Assert.Equal(64, signature.Length);
    }

    public static TheoryData<string, Func<ECDsa, byte[]?>, string> Failures => new()
    {
        { "missing", _ => null, "The hot assembly's signature \"" + SignaturePath + "\" is missing, so the assembly is not loaded." },
        { "other bytes", k => k.SignData(Stored.Append((byte)0).ToArray(), HashAlgorithmName.SHA256), "does not match its signature" },
        { "flipped bit", k => Flip(k.SignData(Stored, HashAlgorithmName.SHA256)), "does not match its signature" },
        { "DER form", k => k.SignData(Stored, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence), "does not match its signature" },
        { "other key", _ => OtherSignature(), "does not match its signature" },
        { "empty", _ => [], "does not match its signature" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_missing_or_wrong_signature_is_refused(string what, Func<ECDsa, byte[]?> sign, string message)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        var error = Assert.Throws<HotAssemblyVerificationException>(
            () => HotAssemblySignature.Verify(Stored, sign(key), key.ExportSubjectPublicKeyInfoPem(), SignaturePath));

        Assert.True(error.Message.Contains(message), what + ": " + error.Message);
    }

    [Fact]
    public void A_public_key_that_is_not_a_p256_pem_key_refuses_every_assembly()
    {
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        var signature = p384.SignData(Stored, HashAlgorithmName.SHA256);

        Assert.Contains("not a P-256 key",
            Assert.Throws<HotAssemblyVerificationException>(() => HotAssemblySignature.Verify(Stored, signature, p384.ExportSubjectPublicKeyInfoPem(), SignaturePath)).Message);
        Assert.Contains("not a readable public key in PEM",
            Assert.Throws<HotAssemblyVerificationException>(() => HotAssemblySignature.Verify(Stored, signature, "no key here", SignaturePath)).Message);
    }

    [Fact]
    public void A_public_key_on_a_curve_the_system_does_not_know_is_a_verification_failure()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var info = key.ExportSubjectPublicKeyInfo();
        // The P-256 curve's identifier 1.2.840.10045.3.1.7 turned into 1.2.840.10045.3.1.127, which names no curve.
        byte[] p256 = [0x06, 0x08, 0x2A, 0x86, 0x48, 0xCE, 0x3D, 0x03, 0x01, 0x07];
        var at = info.AsSpan().IndexOf(p256);
        Assert.True(at > 0);
        info[at + p256.Length - 1] = 0x7F;
        var pem = PemEncoding.WriteString("PUBLIC KEY", info);

        var error = Assert.Throws<HotAssemblyVerificationException>(
            () => HotAssemblySignature.Verify(Stored, key.SignData(Stored, HashAlgorithmName.SHA256), pem, SignaturePath));

        Assert.Contains("not a readable public key in PEM", error.Message);
    }

    private static byte[] Flip(byte[] signature)
    {
        signature[10] ^= 1;
        return signature;
    }

    private static byte[] OtherSignature()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return other.SignData(Stored, HashAlgorithmName.SHA256);
    }
}
