using Lantern.Desktop;

namespace Game;

/// <summary>
/// The game's command line: its own options (data folder, release store, development start) and the
/// window's (<see cref="DesktopOptions"/>), in any order.
/// </summary>
public sealed class GameOptions
{
    /// <summary>Run from the source tree: serve the content packed before (and what was published to its store since) without packing again.</summary>
    public const string KeepContentOption = "--keep-content";

    /// <summary>The game's own options, one per line, as --help lists them after the window's.</summary>
    public const string Usage =
        "  --data DIR         the persistent data folder (downloads, saved settings) instead of the user's\n"
        + "  --store URL        the release store (the folder holding Version/version.json) over \"releaseStoreUrl\";\n"
        + "                     from the source tree the embedded store is then not started\n"
        + "  " + KeepContentOption + "     from the source tree: serve the content packed before instead of packing again";

    /// <summary>The persistent data folder given with --data (a full path), or null.</summary>
    public string? DataFolder { get; private set; }

    /// <summary>The release store given with --store, ending in "/", or null.</summary>
    public string? StoreUrl { get; private set; }

    public bool KeepContent { get; private set; }

    public required DesktopOptions Window { get; init; }

    /// <summary>Reads <paramref name="args"/>; the window options start from <paramref name="window"/>.</summary>
    /// <exception cref="ArgumentException">An unknown option, or a missing or malformed value, named in the message.</exception>
    public static GameOptions Parse(IReadOnlyList<string> args, DesktopOptions window)
    {
        string? data = null, store = null;
        var keepContent = false;
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"Option {args[i]} needs a value.");
            switch (args[i])
            {
                case "--data": data = FolderPath(Next()); break;
                case "--store": store = StoreAddress(Next()); break;
                case KeepContentOption: keepContent = true; break;
                default: rest.Add(args[i]); break;
            }
        }
        return new GameOptions { Window = DesktopOptions.Parse(rest, window), DataFolder = data, StoreUrl = store, KeepContent = keepContent };
    }

    private static string FolderPath(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new ArgumentException("Option --data needs a folder, got an empty one.");
        try
        {
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"Option --data needs a folder, got '{text}': {e.Message}", e);
        }
    }

    private static string StoreAddress(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ArgumentException($"Option --store needs an http or https address such as http://127.0.0.1:8080/, got '{text}'.");
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new ArgumentException($"Option --store needs the store's folder address without '?' or '#', got '{text}'.");
        return text.EndsWith('/') ? text : text + "/";
    }
}
