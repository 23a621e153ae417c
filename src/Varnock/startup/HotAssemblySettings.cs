using Lantern.IO;

namespace Varnock.Core;

/// <summary>
/// The deployment's settings for the hot assembly. The app sets them at start (before the start-up
/// scene loads); the start-up scene may still override the key and the public key on its
/// <see cref="InitVarnock"/>. Values here are defaults, not secrets: a deployment sets its own.
/// </summary>
public static class HotAssemblySettings
{
    /// <summary>The file the pack tool writes the verifying public key to, in the packaged folder.</summary>
    public const string PublicKeyFileName = "HotUpdateScripts.public.pem";

    private const string DefaultKey = "amber_Lantern_#7";

    private static string? _publicKeyPem;

    /// <summary>The key <see cref="VarnockStream"/> falls back to when neither its own nor the loader's key is usable (16 characters).</summary>
    public static string FallbackKey { get; set; } = DefaultKey;

    /// <summary>The key the hot assembly of this deployment was encrypted with (16 characters); the loader's default <c>key</c>.</summary>
    public static string AssemblyKey { get; set; } = DefaultKey;

    /// <summary>
    /// Development only: lets a hot assembly run unverified when no public key is set, with a warning in
    /// the log and on screen. Off unless a deployment switches it on; without it a missing key stops the load.
    /// </summary>
    public static bool AllowUnverifiedCode { get; set; }

    /// <summary>
    /// The PEM public key that verifies the hot assembly's signature; empty when none is set. Unless
    /// set, it is the text of <see cref="PublicKeyFileName"/> in the packaged folder, or empty when there is none.
    /// </summary>
    public static string PublicKeyPem
    {
        get => _publicKeyPem ??= ReadPackagedPublicKey();
        set => _publicKeyPem = value ?? "";
    }

    /// <summary>Forgets the public key set in code, so it is read from the packaged folder again (tests, a changed folder).</summary>
    public static void ResetPublicKey() => _publicKeyPem = null;

    private static string ReadPackagedPublicKey()
    {
        var path = Path.Combine(DataFolders.PackagedPath, PublicKeyFileName);
        try
        {
            // A folder or a missing file gives no key; the loader refuses to run without one.
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable key file must not silently switch verification off.
            throw new IOException($"The hot assembly's public key '{path}' cannot be read: {e.Message}", e);
        }
    }
}
