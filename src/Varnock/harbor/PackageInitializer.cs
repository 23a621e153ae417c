/*
 * Builds the in-memory index of a package that asset and scene handles later resolve their paths
 * against. InitializeAsync drives it: ReadIndexAsync fetches the text of an index, Entries parses
 * and filters its rows, and the rows become load records on one BundleRuntimeInfo. That record
 * sits in the shared table AssetComponent.BundleNameToRuntimeInfo from before the first read, so
 * other code can see it while it is still filling. The shader bundle comes last, and listeners
 * hear of the package only after that.
 */
using Lantern.Bundles;
using Lantern.Networking;

namespace Harbor;

/// <summary>
/// Initialises a package. Steps, in order: refuse <c>Develop</c> mode, unsafe names and duplicates;
/// register the package record at once; read "FileLogs.txt", "DependLogs.txt" and "GroupLogs.txt" one
/// after the other (a missing one stops here); load the shader bundle when there is one.
/// </summary>
internal static class PackageInitializer
{
    /// <summary>
    /// PackageFiles also uses these three names to tell index files from bundles, so a change here
    /// alters what its clean-up keeps on disk.
    /// </summary>
    public const string FileLogs = "FileLogs.txt";
    public const string DependLogs = "DependLogs.txt";
    public const string GroupLogs = "GroupLogs.txt";

    /// <summary>The shader bundle's file name: "shader_" and the package name in lower case.</summary>
    public static string ShaderBundleName(string bundlePackageName) => "shader_" + bundlePackageName.ToLowerInvariant();

    /// <summary>
    /// Gives true only when all three indexes were read. A refusal or an unreadable index gives
    /// false, while a malformed row throws InvalidDataException through the task.
    /// </summary>
    public static async Task<bool> InitializeAsync(string bundlePackageName, string? secretKey)
    {
        ArgumentNullException.ThrowIfNull(bundlePackageName);
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
        {
            AssetLogHelper.Log("AssetLoadMode = Develop 不需要初始化Bundle配置文件");
            return false;
        }
        if (!PackagePathGuard.IsSafeName(bundlePackageName))
        {
            AssetLogHelper.LogError($"Refused to initialise package \"{bundlePackageName}\": the name would leave the package folders");
            return false;
        }
        var packages = AssetComponent.BundleNameToRuntimeInfo;
        if (packages.ContainsKey(bundlePackageName))
        {
            AssetLogHelper.LogError(bundlePackageName + " 重复初始化");
            return false;
        }
        var info = new BundleRuntimeInfo(bundlePackageName, secretKey);
        // Added before the first await, so a second call made during the reads meets the duplicate
        // check above. The early returns below leave the record in the table.
        packages.Add(bundlePackageName, info);

        var fileLogs = await ReadIndexAsync(bundlePackageName, FileLogs);
        if (fileLogs is null)
        {
            AssetLogHelper.LogError("初始化分包未找到FileLogs 分包名: " + bundlePackageName);
            return false;
        }
        // A row with fields a, b, c, d becomes path a, bundle b and dependency keys c and d; a row
        // of two fields gets an empty key array. Keys are not checked here but looked up when a
        // handle resolves.
        foreach (var fields in Entries(fileLogs, FileLogs, bundlePackageName))
            info.AddFile(new LoadFile(fields[0], fields[1], fields[2..]));

        var dependLogs = await ReadIndexAsync(bundlePackageName, DependLogs);
        if (dependLogs is null)
        {
            AssetLogHelper.LogError("初始化分包未找到DependLogs 分包名: " + bundlePackageName);
            return false;
        }
        foreach (var fields in Entries(dependLogs, DependLogs, bundlePackageName))
            info.AddDepend(new LoadDepend(fields[0], fields[1]));

        var groupLogs = await ReadIndexAsync(bundlePackageName, GroupLogs);
        if (groupLogs is null)
        {
            AssetLogHelper.LogError("初始化分包未找到GroupLogs 分包名: " + bundlePackageName);
            return false;
        }
        foreach (var fields in Entries(groupLogs, GroupLogs, bundlePackageName))
        {
            // An empty group key would occur in every asset path and take over every load.
            if (fields[0].Length == 0)
            {
                AssetLogHelper.LogError($"Refused entry <{string.Join('|', fields)}> of {GroupLogs} in package {bundlePackageName}: the group key is empty");
                continue;
            }
            info.AddGroup(new LoadGroup(fields[0], fields[1], new List<string>(fields[2..])));
        }

        // The outcome does not change the result: without a shader bundle the package still counts
        // as initialised.
        await LoadShaderBundleAsync(info);
        AssetComponent.RaisePackageChanged(bundlePackageName);
        return true;
    }

    /// <summary>
    /// Only a failed request gives null; an index that is read but empty goes on to parsing.
    /// </summary>
    private static async Task<string?> ReadIndexAsync(string bundlePackageName, string fileName)
    {
        using var request = WebRequest.Get(AssetComponent.BundleFileExistPath(bundlePackageName, fileName)).Send();
        await request;
        return request.IsSuccess ? request.Text : null;
    }

    // Entries with an unsafe bundle file name are refused; malformed entries fail the initialisation.
    private static IEnumerable<string[]> Entries(string text, string fileName, string bundlePackageName)
    {
        // One set per index, compared by exact case, so the same key may occur in two different
        // indexes. A key is claimed before its bundle name is checked, so a refused row still
        // makes a later row with that key throw.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var fields in IndexFileParser.Parse(text))
        {
            if (fields.Length < 2)
                throw new InvalidDataException($"{fileName} of package {bundlePackageName}: entry <{fields[0]}> has fewer than two fields");
            if (!keys.Add(fields[0]))
                throw new InvalidDataException($"{fileName} of package {bundlePackageName}: key \"{fields[0]}\" appears more than once");
            if (!PackagePathGuard.IsSafeName(fields[1]))
            {
                AssetLogHelper.LogError($"Refused entry \"{fields[0]}\" of {fileName} in package {bundlePackageName}: bundle file name \"{fields[1]}\" would leave the package folder");
                continue;
            }
            // Rows are handed over one at a time, so those before a malformed row are already in
            // the package record when the exception comes.
            yield return fields;
        }
    }

    private static async Task LoadShaderBundleAsync(BundleRuntimeInfo info)
    {
        var name = ShaderBundleName(info.BundlePackageName);
        var bytes = await VerifyHelper.GetDecryptDataAsync(AssetComponent.BundleFileExistPath(info.BundlePackageName, name), null, info.SecretKey);
        if (bytes is null)
            return;
        // The bundle goes to the record only if that very instance is still registered. A package
        // removed and initialised again under the same name has another record, so this bundle is
        // unloaded instead.
        var bundle = await Bundle.LoadFromMemoryAsync(bytes, name);
        if (bundle is null)
        {
            AssetLogHelper.LogError($"Shader bundle {name} of package {info.BundlePackageName} could not be built; the package has no shaders");
            return;
        }
        // The package may have been removed while the shader bundle was being read.
        if (AssetComponent.BundleNameToRuntimeInfo.TryGetValue(info.BundlePackageName, out var current) && ReferenceEquals(current, info))
            info.Shader = bundle;
        else
            bundle.Unload(true);
    }
}
