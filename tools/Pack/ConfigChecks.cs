/*
 * Validates a loaded configuration from its values alone, stopping at the first broken rule with a
 * PackException that names the offending setting. Check runs through the global settings first and
 * then each package, using the two generated patterns below for language codes and package names.
 */
using System.Text.RegularExpressions;

namespace Pack;

/// <summary>Checks of a configuration that need no file: package names, keys, folders, versions.</summary>
public static partial class ConfigChecks
{
    public static void Check(PackConfig config)
    {
        if (config.Packages.Count == 0)
            throw new PackException("The pack configuration names no package.");
        if (config.AppVersion.Trim().Length == 0)
            throw new PackException("\"appVersion\" is empty; the version file needs the app's version.");
        // An empty bundle folder is allowed and skips the path test.
        if (config.BundleFolder.Length > 0 && !Harbor.PackagePathGuard.IsSafeName(config.BundleFolder))
            throw new PackException($"\"bundleFolder\" '{config.BundleFolder}' must be a relative folder inside the store.");
        var languages = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (language, message) in config.UpdateMessages)
        {
            if (!LanguageCode().IsMatch(language))
                throw new PackException($"\"updateMessages\": '{language}' is not a language code such as \"en-us\".");
            if (!languages.Add(language))
                throw new PackException($"\"updateMessages\": the language '{language}' is given twice (codes must differ in more than letter case).");
            if (string.IsNullOrWhiteSpace(message))
                throw new PackException($"\"updateMessages\": the message for '{language}' is empty.");
        }
        // A missing version passes, because null does not match "< 0".
        if (config.ResourceVersion is < 0)
            throw new PackException($"\"resourceVersion\" {config.ResourceVersion} is negative.");
        // Letter case is ignored because bundle names use the package name in lower case: "Main"
        // and "main" would both give "shader_main".
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var package in config.Packages)
        {
            if (!PackageName().IsMatch(package.Name))
                throw new PackException($"Package name '{package.Name}' must be letters, digits, '_', '-' or '.', not starting with '.'.");
            if (!names.Add(package.Name))
                throw new PackException($"Package name '{package.Name}' is given twice (names must differ in more than letter case).");
            if (package.Key.Length is not (0 or 16))
                throw new PackException($"Package '{package.Name}': the key must be empty (not scrambled) or 16 characters; it has {package.Key.Length}.");
            // Together with the length rule, this makes Encrypt require exactly 16 characters,
            // while the next check makes Normal require none.
            if (package.Type == PackageKind.Encrypt && package.Key.Length == 0)
                throw new PackException($"Package '{package.Name}': type Encrypt needs a key.");
            if (package.Type == PackageKind.Normal && package.Key.Length > 0)
                throw new PackException($"Package '{package.Name}': type Normal means not scrambled, but a key is given.");
        }
    }

    /// <summary>
    /// The first character class lacks the dot, so "a.b" passes and ".a" fails.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-][A-Za-z0-9_.-]*$")]
    private static partial Regex PackageName();

    /// <summary>
    /// Two or three letters, then optional parts of 2 to 8 letters or digits: "en" and "zh-Hans-CN"
    /// pass, "e" does not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z]{2,3}(-[A-Za-z0-9]{2,8})*$")]
    private static partial Regex LanguageCode();
}
