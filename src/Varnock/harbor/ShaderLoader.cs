/*
 * Finds the shader bundle held in an initialised package's record and loads one shader from it;
 * both entry points share one lookup, which logs the cause and gives null when there is no bundle
 * to load from.
 */
using Lantern.Assets;
using Lantern.Bundles;

namespace Harbor;

/// <summary>Shader loads from a package's shader bundle, read at the package's initialisation.</summary>
internal static class ShaderLoader
{
    public static Shader? LoadShader(string shaderPath, string? bundlePackageName)
    {
        var bundle = ShaderBundle(shaderPath, bundlePackageName);
        return bundle?.LoadAsset<Shader>(shaderPath);
    }

    public static async Task<Shader?> LoadShaderAsync(string shaderPath, string? bundlePackageName)
    {
        // Runs inside the async method, so a null path faults the returned task, while LoadShader
        // throws at the call.
        var bundle = ShaderBundle(shaderPath, bundlePackageName);
        if (bundle is null)
            return null;
        return await bundle.LoadAssetAsync<Shader>(shaderPath) as Shader;
    }

    private static Bundle? ShaderBundle(string shaderPath, string? bundlePackageName)
    {
        ArgumentNullException.ThrowIfNull(shaderPath);
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
        {
            AssetLogHelper.LogError("资源加载Develop模式只能在编辑器下运行");
            return null;
        }
        // Only null selects the default package; an empty name is looked up as it stands.
        bundlePackageName ??= AssetComponentConfig.DefaultBundlePackageName;
        if (!AssetComponent.BundleNameToRuntimeInfo.TryGetValue(bundlePackageName, out var info))
        {
            AssetLogHelper.LogError("加载Shader没有此分包: " + bundlePackageName);
            return null;
        }
        // Logs without returning: the null record field falls through as the result, so callers
        // see the same null as for an unknown package.
        if (info.Shader is null)
            AssetLogHelper.LogError($"Package {bundlePackageName} has no shader bundle ({PackageInitializer.ShaderBundleName(bundlePackageName)}); shader {shaderPath} not loaded");
        return info.Shader;
    }
}
