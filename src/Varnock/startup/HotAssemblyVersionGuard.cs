using Harbor;
using Lantern;

namespace Varnock.Core;

/// <summary>
/// Keeps a signed hot assembly to the version it is signed for: the package must be at that resource
/// version, and it must not be older than the assembly this device last ran (kept in the persistent
/// settings under <see cref="LastRunKeyPrefix"/> and the package name), so an old build that was
/// validly signed once cannot be served again.
/// </summary>
public static class HotAssemblyVersionGuard
{
    /// <summary>The settings key of a package's last run version is this prefix and the package name.</summary>
    public const string LastRunKeyPrefix = "Varnock.Core.HotAssembly.lastRunVersion.";

    /// <summary>The resource version of the hot assembly last run from <paramref name="packageName"/>, or null when none ran yet.</summary>
    public static int? LastRun(string packageName)
    {
        var key = LastRunKeyPrefix + packageName;
        return Settings.HasKey(key) ? Settings.GetInt(key) : null;
    }

    /// <summary>Fails unless <paramref name="signedVersion"/> is the package's version and not below the last run one.</summary>
    /// <exception cref="HotAssemblyVerificationException">The package's version log names another version, or none.</exception>
    /// <exception cref="HotAssemblyDowngradeException">The version is older than the one run last.</exception>
    public static void Check(string packageName, int signedVersion)
    {
        var packageVersion = LocalPackageVersion.Read(packageName, out var location);
        if (packageVersion != signedVersion)
            throw new HotAssemblyVerificationException(
                $"The hot assembly is signed for resource version {signedVersion}, but package '{packageName}' is at "
                + (packageVersion is null ? "no readable version" : $"version {packageVersion}") + $" ({location}), so it is not loaded.");
        if (LastRun(packageName) is { } last && signedVersion < last)
            throw new HotAssemblyDowngradeException(
                $"The hot assembly of package '{packageName}' is resource version {signedVersion}, older than version {last} that last ran on this device, so it is not loaded: an older build must not replace a newer one. A development store whose versions started again needs this device's record (setting \"{LastRunKeyPrefix}{packageName}\") removed.",
                signedVersion, last);
    }

    /// <summary>Records that <paramref name="version"/> of the package's hot assembly runs; a lower one never replaces a higher record.</summary>
    public static void Remember(string packageName, int version)
    {
        if (LastRun(packageName) is { } last && last >= version)
            return;
        Settings.SetInt(LastRunKeyPrefix + packageName, version);
        Settings.Save();
    }
}
