namespace Lantern.IO;

/// <summary>
/// The app's data folders. Each overridable folder is taken, in this order, from:
/// <list type="number">
/// <item>the value set in code (the app applies its settings here at start);</item>
/// <item>an environment variable (<c>LANTERN_PERSISTENT_PATH</c>, <c>LANTERN_PACKAGED_PATH</c>), so tests and tools can redirect them;</item>
/// <item>the default.</item>
/// </list>
/// </summary>
public static class DataFolders
{
    public const string PersistentVariable = "LANTERN_PERSISTENT_PATH";
    public const string PackagedVariable = "LANTERN_PACKAGED_PATH";

    private static string? _persistent;
    private static string? _packaged;

    /// <summary>The product's folder name under the user's data folder.</summary>
    public static string ProductName { get; set; } = "Lantern";

    /// <summary>
    /// The per-user writable folder (downloads, settings, saves); created when first asked for.
    /// Default: the user's local application data folder / <see cref="ProductName"/>.
    /// </summary>
    public static string PersistentPath
    {
        get
        {
            var path = Resolve(_persistent, PersistentVariable, DefaultPersistent);
            Directory.CreateDirectory(path);
            return path;
        }
        set => _persistent = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The read-only folder shipped beside the executable. Default: "Packaged" in the executable's folder.</summary>
    public static string PackagedPath
    {
        get => Resolve(_packaged, PackagedVariable, () => Path.Combine(AppContext.BaseDirectory, "Packaged"));
        set => _packaged = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The process's working folder.</summary>
    public static string WorkingPath => Directory.GetCurrentDirectory();

    /// <summary>Forgets the values set in code (tests).</summary>
    public static void ResetOverrides()
    {
        _persistent = null;
        _packaged = null;
    }

    private static string Resolve(string? set, string variable, Func<string> fallback)
    {
        if (set is not null)
            return set;
        var fromEnvironment = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(fromEnvironment) ? fallback() : Path.GetFullPath(fromEnvironment);
    }

    private static string DefaultPersistent()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Path.GetTempPath(), "lantern-user");
        return Path.Combine(root, ProductName);
    }
}
