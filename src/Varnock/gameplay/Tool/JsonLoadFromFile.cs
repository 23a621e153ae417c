using System.Text.Json;
using System.Text.Json.Nodes;
using Harbor;
using Lantern.Assets;
using Varnock.Core;

namespace GamePlay.Tool;

/// <summary>
/// JSON data files ("Assets/HotUpdateResources/TextAsset/" + name + ".json" in the package "Main"),
/// parsed once and cached by name. A file that failed to load is tried again on the next request.
/// The caches are emptied whenever that package is initialised or uninitialised, so data read before
/// a content update is not served after it. Main thread only.
/// </summary>
public static class JsonLoadFromFile
{
    /// <summary>Where the data files lie.</summary>
    public const string TextAssetFolder = "Assets/HotUpdateResources/TextAsset/";

    /// <summary>The package the data files are loaded from.</summary>
    public const string PackageName = "Main";

    private const string LibrarySuffix = " LineNumber:";

    /// <summary>Results of <see cref="GetData"/> by file name; made on first use.</summary>
    public static Dictionary<string, JsonResult>? jsonResultCache;

    /// <summary>Values of <see cref="GetJsonData"/> by file name; made on first use.</summary>
    public static Dictionary<string, JsonNode?>? jsonDataCache;

    static JsonLoadFromFile() => AssetComponent.PackageChanged += OnPackageChanged;

    /// <summary>
    /// The file's parsed value wrapped for searching, or null when the package has no such file (a miss
    /// is not cached). A parse or load error is logged and thrown.
    /// </summary>
    public static JsonResult? GetData(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var cache = jsonResultCache ??= new Dictionary<string, JsonResult>();
        if (cache.TryGetValue(name, out var cached))
            return cached;
        try
        {
            var path = PathOf(name);
            if (AssetMgr.Load<TextAsset>(path, PackageName) is not { } text)
                return null;
            var result = new JsonResult(Parse(text, path));
            cache[name] = result;
            return result;
        }
        catch (Exception e)
        {
            Log.PrintError(FailureMessage(name, e));
            throw;
        }
    }

    /// <summary>The file's parsed value; a missing file, like a parse or load error, is logged and thrown.</summary>
    /// <exception cref="FileNotFoundException">The package has no such file.</exception>
    /// <exception cref="JsonException">The file is not valid JSON; the message names the file and the position.</exception>
    public static JsonNode? GetJsonData(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var cache = jsonDataCache ??= new Dictionary<string, JsonNode?>();
        if (cache.TryGetValue(name, out var cached))
            return cached;
        try
        {
            var path = PathOf(name);
            var text = AssetMgr.Load<TextAsset>(path, PackageName)
                       ?? throw new FileNotFoundException($"JSON data file \"{path}\" is not in package \"{PackageName}\".", path);
            var value = Parse(text, path);
            cache[name] = value;
            return value;
        }
        catch (Exception e)
        {
            Log.PrintError(FailureMessage(name, e));
            throw;
        }
    }

    private static string PathOf(string name) => TextAssetFolder + name + ".json";

    private static string FailureMessage(string name, Exception e) => "你获取" + name + "在读取或转换中发生了异常，请检查！" + e.Message;

    private static JsonNode? Parse(TextAsset text, string path)
    {
        try
        {
            return JsonNode.Parse(text.Text);
        }
        catch (JsonException e)
        {
            // The library counts lines and bytes from 0 and appends them to its message; say it once, from 1.
            var reason = e.Message;
            var suffix = reason.IndexOf(LibrarySuffix, StringComparison.Ordinal);
            if (suffix > 0)
                reason = reason[..suffix];
            var at = e.LineNumber is { } line ? $" at line {line + 1}, byte {(e.BytePositionInLine ?? 0) + 1}" : string.Empty;
            throw new JsonException($"JSON data file \"{path}\" does not parse{at}: {reason}", e.Path, e.LineNumber, e.BytePositionInLine, e);
        }
    }

    private static void OnPackageChanged(string bundlePackageName)
    {
        if (bundlePackageName != PackageName)
            return;
        jsonResultCache?.Clear();
        jsonDataCache?.Clear();
    }
}
