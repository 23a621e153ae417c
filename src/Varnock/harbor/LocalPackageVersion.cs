using System.Globalization;
using System.Text;

namespace Harbor;

/// <summary>
/// The resource version of a package as the device has it: the header of the "VersionLogs.txt" that
/// the package's loads go with (the downloaded copy when there is one, else the packaged one).
/// </summary>
public static class LocalPackageVersion
{
    /// <summary>The version, or null when the log is missing or its header names none; <paramref name="location"/> is where it was read.</summary>
    public static int? Read(string bundlePackageName, out string location)
    {
        location = AssetComponent.BundleFileExistPath(bundlePackageName, VersionLogText.FileName);
        var bytes = VerifyHelper.GetDecryptData(location, null);
        if (bytes is null)
            return null;
        var header = Encoding.UTF8.GetString(bytes).Split('\n')[0].Split('|');
        return header.Length >= 2 && int.TryParse(header[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var version)
            ? version
            : null;
    }
}
