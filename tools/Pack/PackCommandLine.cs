/*
 * Turns the argument array into one settings object. The exact pair "keygen PATH" returns at once;
 * anything else goes through a left-to-right loop that collects options and at most one
 * configuration path. Bad input throws ArgumentException, so a caller gets a complete object or
 * none.
 */
using System.Globalization;

namespace Pack;

/// <summary>The pack command's arguments.</summary>
public sealed class PackCommandLine
{
    public string ConfigPath { get; private set; } = "pack.json";

    public int? ResourceVersion { get; private set; }

    public bool Quiet { get; private set; }
    /// <summary>Set by "--store-only": publish to the release store, not the packaged folder.</summary>
    public bool StoreOnly { get; private set; }

    /// <summary>Set for "keygen PATH": make a signing key instead of building.</summary>
    public string? KeyToGenerate { get; private set; }

    public static PackCommandLine Parse(string[] args)
    {
        var command = new PackCommandLine();
        if (args is ["keygen", var path])
        {
            command.KeyToGenerate = path;
            return command;
        }
        // ConfigPath already holds a default, so it cannot show whether a path was given; this
        // flag can.
        var configGiven = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--version":
                    // The ++i consumes the value, so the loop does not read it again as a path.
                    // NumberStyles.None takes digits only: "7" gives 7, while "-1", "+7" and
                    // "2147483648" (past int) are refused.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
                        throw new ArgumentException("--version needs a non-negative whole number");
                    command.ResourceVersion = version;
                    break;
                case "--store-only":
                    command.StoreOnly = true;
                    break;
                case "--quiet":
                    command.Quiet = true;
                    break;
                default:
                    // A "keygen" with no path or with extra arguments ends here instead of being
                    // taken for a configuration file.
                    if (args[i].StartsWith("--", StringComparison.Ordinal) || args[i] == "keygen" || configGiven)
                        throw new ArgumentException($"unexpected argument '{args[i]}'");
                    command.ConfigPath = args[i];
                    configGiven = true;
                    break;
            }
        }
        return command;
    }
}
