using System.Globalization;
using System.Runtime.InteropServices;

namespace Lantern;

/// <summary>
/// The language the user runs the system in, as a lower-case code such as "zh-cn" or "en-us". On Linux
/// and macOS it comes from the first of LC_ALL, LC_MESSAGES and LANG that names a language (POSIX
/// locale names, "zh_CN.UTF-8" becomes "zh-cn"); on Windows from the user's locale. The process runs
/// with invariant globalisation, so the runtime's own culture names are empty and cannot serve.
/// </summary>
internal static class DeviceLanguage
{
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The system's language code; empty when the system names none.</summary>
    public static string Detect() => OperatingSystem.IsWindows() ? Normalize(WindowsLocale()) : FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>The first of LC_ALL, LC_MESSAGES and LANG that names a language, as a code; empty when none does.</summary>
    public static string FromEnvironment(Func<string, string?> read)
    {
        foreach (var name in Variables)
        {
            var code = Normalize(read(name));
            if (code.Length > 0)
                return code;
        }
        return string.Empty;
    }

    /// <summary>
    /// A locale name as a language code: the encoding (".UTF-8") and modifier ("@euro") are dropped,
    /// "_" becomes "-", all lower case. "C" and "POSIX", which name no language, give the empty text.
    /// </summary>
    public static string Normalize(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return string.Empty;
        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
            name = name[..cut];
        if (name is "C" or "POSIX" || name.Length == 0)
            return string.Empty;
        return name.Replace('_', '-').ToLowerInvariant();
    }

    private static string WindowsLocale()
    {
        var buffer = new char[85];
        var length = GetUserDefaultLocaleName(buffer, buffer.Length);
        return length > 1 ? new string(buffer, 0, length - 1) : CultureInfo.CurrentUICulture.Name;
    }

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int GetUserDefaultLocaleName([Out] char[] buffer, int length);
}
