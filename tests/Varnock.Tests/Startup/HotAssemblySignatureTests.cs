/*
 * Checks the signature that ties a hot assembly to its package name and resource version. Sign
 * produces a tagged header followed by an ECDsa signature; Verify returns the version when
 * everything matches and otherwise throws HotAssemblyVerificationException. The Failures table
 * pairs ways of spoiling a signature with a part of the expected message, and the theory hands
 * each one a fresh P-256 key. The last tests replace the public key instead of the signature.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Varnock.Core;

namespace Varnock.Tests.Startup;

public sealed class HotAssemblySignatureTests
{
    private const string SignaturePath = "Assets/HotUpdateResources/Dll/HotUpdateScripts.sig.bytes";

    /// <summary>
    /// The cast wraps after 255, so the 1024 bytes are the values 0 to 255 four times over.
    /// </summary>
    private static readonly byte[] Stored = Enumerable.Range(0, 1024).Select(i => (byte)i).ToArray();

    [Fact]
    public void The_signature_names_the_resource_version_it_vouches_for()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var signature = HotAssemblySignature.Sign(key, "Main", 41, Stored);

        Assert.Equal(41, HotAssemblySignature.Verify(Stored, signature, key.ExportSubjectPublicKeyInfoPem(), SignaturePath, "Main"));
        // Four bytes of tag, four of big-endian version and 64 of P-256 signature add up to 72.
        Assert.Equal(72, signature.Length);
        Assert.Equal("VSG2"u8.ToArray(), signature[..4]);
        Assert.Equal(41, BinaryPrimitives.ReadInt32BigEndian(signature.AsSpan(4)));
    }

    /// <summary>
    /// The signatures are made by functions because the key exists only once the test runs. Offsets
    /// follow the layout: byte 0 is in the tag, byte 7 is the version's lowest byte and byte 20 is
    /// in the signature proper. Flipping byte 7 turns version 3 into 2, which the message then
    /// names, and the check fails because the version is part of what was signed.
    /// </summary>
    public static TheoryData<string, Func<ECDsa, byte[]?>, string, string> Failures => new()
    {
        { "missing", _ => null, "Main", "The hot assembly's signature \"" + SignaturePath + "\" is missing, so the assembly is not loaded." },
        { "other bytes", k => HotAssemblySignature.Sign(k, "Main", 3, [.. Stored, 0]), "Main", "does not match its signature \"" + SignaturePath + "\" for resource version 3" },
        { "flipped bit", k => Flip(HotAssemblySignature.Sign(k, "Main", 3, Stored), 20), "Main", "does not match its signature" },
        { "version changed in the header", k => Flip(HotAssemblySignature.Sign(k, "Main", 3, Stored), 7), "Main", "for resource version 2" },
        { "another package's", k => HotAssemblySignature.Sign(k, "Extra", 3, Stored), "Main", "of package 'Main' does not match" },
        { "other key", _ => OtherSignature(), "Main", "does not match its signature" },
        { "the earlier form without a version", k => k.SignData(Stored, HashAlgorithmName.SHA256), "Main", "(64 bytes) is not of the form this client checks" },
        { "empty", _ => [], "Main", "(0 bytes) is not of the form" },
        { "wrong tag", k => Flip(HotAssemblySignature.Sign(k, "Main", 3, Stored), 0), "Main", "is not of the form" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_missing_wrong_or_moved_signature_is_refused(string what, Func<ECDsa, byte[]?> sign, string package, string message)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        var error = Assert.Throws<HotAssemblyVerificationException>(
            () => HotAssemblySignature.Verify(Stored, sign(key), key.ExportSubjectPublicKeyInfoPem(), SignaturePath, package));

        // Passes the case's name and the real message along, so a failing row can be told from the
        // others.
        Assert.True(error.Message.Contains(message), what + ": " + error.Message);
    }

    [Fact]
    public void A_public_key_that_is_not_a_p256_pem_key_refuses_every_assembly()
    {
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        // This bare signature lacks the tagged header too, yet the errors below are about the key,
        // so the key is examined before the signature's form.
        var signature = p384.SignData(Stored, HashAlgorithmName.SHA256);

        Assert.Contains("not a P-256 key",
            Assert.Throws<HotAssemblyVerificationException>(() => HotAssemblySignature.Verify(Stored, signature, p384.ExportSubjectPublicKeyInfoPem(), SignaturePath, "Main")).Message);
        Assert.Contains("not a readable public key in PEM",
            Assert.Throws<HotAssemblyVerificationException>(() => HotAssemblySignature.Verify(Stored, signature, "no key here", SignaturePath, "Main")).Message);
    }

    [Fact]
    public void A_public_key_on_a_curve_the_system_does_not_know_is_a_verification_failure()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var info = key.ExportSubjectPublicKeyInfo();
        // The P-256 curve's identifier 1.2.840.10045.3.1.7 turned into 1.2.840.10045.3.1.127, which names no curve.
        byte[] p256 = [0x06, 0x08, 0x2A, 0x86, 0x48, 0xCE, 0x3D, 0x03, 0x01, 0x07];
        var at = info.AsSpan().IndexOf(p256);
        // IndexOf gives -1 when the pattern is absent, and the next line would then change an
        // unrelated byte.
        Assert.True(at > 0);
        // Changing one byte in place keeps the lengths valid, so the key still parses as a
        // structure and fails on the unknown curve alone.
        info[at + p256.Length - 1] = 0x7F;
        var pem = PemEncoding.WriteString("PUBLIC KEY", info);

        var error = Assert.Throws<HotAssemblyVerificationException>(
            () => HotAssemblySignature.Verify(Stored, HotAssemblySignature.Sign(key, "Main", 1, Stored), pem, SignaturePath, "Main"));

        Assert.Contains("not a readable public key in PEM", error.Message);
    }

    /// <summary>
    /// Inverts the lowest bit in place, for example 3 to 2, and returns the same array so that it
    /// can wrap a call to Sign.
    /// </summary>
    private static byte[] Flip(byte[] signature, int at)
    {
        signature[at] ^= 1;
        return signature;
    }

    /// <summary>
    /// Well formed and made for the same package, version and bytes as the other rows, so the key
    /// is the one thing that differs.
    /// </summary>
    private static byte[] OtherSignature()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return HotAssemblySignature.Sign(other, "Main", 3, Stored);
    }
}
