/*
 * Turns the arguments of the update command into one checked options object. Parse walks the list
 * once, and each option that takes a value consumes the argument after it. Checks for required
 * options and the default package wait until the walk is over, so options may come in any order.
 * Bad input ends in an ArgumentException, and no partly filled object is returned.
 */
using System.Globalization;
using Lantern.IO;

namespace Game.Commands;

/// <summary>The arguments of <c>update</c>: which store and folders, which packages, which comparison.</summary>
public sealed class UpdateCommandLine
{
    public const string Usage =
        "usage: Game update --store URL --data DIR [--packaged DIR] [--package NAME]... [--check-files] [--idle-timeout SECONDS]\n"
        + "  --store URL        the package server: the address the package folders lie under (e.g. http://127.0.0.1:17800/BundleData/)\n"
        + "  --data DIR         the persistent folder the packages are brought up to date in\n"
        + "  --packaged DIR     the packaged folder shipped with the game (default: beside the executable)\n"
        + "  --package NAME     a package to update (default: Main); may be given more than once\n"
        + "  --check-files      compare by the checksums of the files on disk instead of the recorded ones\n"
        + "  --idle-timeout S   seconds a download may receive nothing before it is retried (default 30)";

    public string StoreUrl { get; private set; } = "";

    public string DataFolder { get; private set; } = "";

    public string PackagedFolder { get; private set; } = DataFolders.PackagedPath;

    /// <summary>
    /// Keeps the order given and any repeats; Parse leaves at least one entry.
    /// </summary>
    public List<string> Packages { get; } = [];

    public bool CheckFiles { get; private set; }

    public float IdleTimeout { get; private set; } = 30f;

    /// <exception cref="ArgumentException">A missing or malformed argument, named in the message.</exception>
    public static UpdateCommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new UpdateCommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Advances the loop's own index, so the loop does not read the value as an option:
            // with "--data" at 0, i becomes 1 and the next pass starts at 2. The value is taken as
            // it stands, even if it begins with "--".
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{arg} needs a value");
            switch (arg)
            {
                case "--store":
                    options.StoreUrl = StoreAddress(Value());
                    break;
                case "--data":
                    // Made absolute here, so a later change of the working directory does not move
                    // it.
                    options.DataFolder = Path.GetFullPath(Value());
                    break;
                case "--packaged":
                    options.PackagedFolder = Path.GetFullPath(Value());
                    break;
                case "--package":
                    options.Packages.Add(Value());
                    break;
                case "--check-files":
                    options.CheckFiles = true;
                    break;
                case "--idle-timeout":
                    var text = Value();
                    // Written as !(seconds > 0) because NaN parses but fails every comparison;
                    // "seconds <= 0" would let it through. The invariant culture reads "2.5" alike
                    // on every system.
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0))
                        throw new ArgumentException($"--idle-timeout: '{text}' is not a positive number of seconds");
                    options.IdleTimeout = seconds;
                    break;
                default:
                    throw new ArgumentException($"unexpected argument '{arg}'");
            }
        }
        if (options.StoreUrl.Length == 0)
            throw new ArgumentException("no --store address was given");
        if (options.DataFolder.Length == 0)
            throw new ArgumentException("no --data folder was given");
        // Added only after the loop, so named packages replace the default instead of joining it.
        if (options.Packages.Count == 0)
            options.Packages.Add("Main");
        return options;
    }

    private static string StoreAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ArgumentException($"--store: '{url}' is not an http or https address");
        return url.EndsWith('/') ? url : url + "/";
    }
}
