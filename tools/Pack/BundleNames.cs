using System.Security.Cryptography;
using System.Text;

namespace Pack;

/// <summary>
/// Bundle file names: readable, lower case, and unique across packages (the client keys its unload
/// pools by file name alone): package, a slug of the key, and a short hash of package, kind and key.
/// </summary>
public static class BundleNames
{
    private const string AssetRoot = "Assets/HotUpdateResources/";

    /// <summary>The shader bundle: "shader_" and the package name in lower case.</summary>
    public static string Shader(string package) => "shader_" + package.ToLowerInvariant();

    public static string For(string package, BundleKind kind, string key)
    {
        var readable = key.StartsWith(AssetRoot, StringComparison.Ordinal) ? key[AssetRoot.Length..] : key;
        var slug = new StringBuilder();
        foreach (var c in readable.ToLowerInvariant())
            slug.Append(c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '.' or '-' ? c : '_');
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{package}\n{kind}\n{key}"));
        var prefix = package.ToLowerInvariant() + (kind == BundleKind.Group ? "_group_" : "_");
        return prefix + slug.ToString().Trim('_') + "_" + Convert.ToHexStringLower(hash, 0, 4) + ".bundle";
    }
}
