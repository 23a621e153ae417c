/*
 * Turns the store command's arguments into settings and a list of fault injections. Parse walks
 * the arguments once, fills the properties and queues one action per fault option; ApplyFaults
 * later runs those actions on a FaultPlan. Fields and Number check the text and report bad input
 * as an ArgumentException naming the option. Port and limit ranges are not checked here but in
 * StoreServer when it starts to listen.
 */
using System.Globalization;

namespace Store;

/// <summary>The store command's arguments.</summary>
internal sealed class StoreCommandLine
{
    public const string Usage =
        "usage: Store FOLDER [--port N] [--accounts SETTINGS_FILE] [--data FOLDER] [--playtime FILE] [--quiet] [--max-connections N] [--header-timeout MS] [--fail PATH:COUNT:STATUS] "
        + "[--close PATH] [--truncate PATH:BYTES] [--delay PATH:MS] [--corrupt PATH] [--stall PATH] [--throttle PATH:BYTES_PER_S]";

    /// <summary>
    /// Fault options wait here because no FaultPlan exists during parsing; repeated options add up,
    /// whereas a repeated plain setting keeps its last value.
    /// </summary>
    private readonly List<Action<FaultPlan>> _faults = [];

    public string Folder { get; private set; } = "";

    public int Port { get; private set; } = StoreServer.DefaultPort;

    public string? PlayTimeConfig { get; private set; }

    /// <summary>The login service's settings file (client id and token, holidays, ...).</summary>
    public string? AccountConfig { get; private set; }

    /// <summary>Where the login service keeps its accounts; without it they last as long as the store.</summary>
    public string? DataFolder { get; private set; }

    public bool Quiet { get; private set; }

    public StoreLimits Limits { get; private set; } = new();

    public static StoreCommandLine Parse(string[] args)
    {
        var options = new StoreCommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            // Declared inside the loop, so each queued action captures its own option name for
            // later error messages.
            var arg = args[i];
            // Advances i, so the loop skips the consumed value. The next argument is taken
            // whatever it looks like: in "--data --quiet", "--quiet" becomes the folder.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs a value");
            switch (arg)
            {
                case "--port":
                    options.Port = Number(Value(), arg);
                    break;
                case "--playtime":
                    options.PlayTimeConfig = Value();
                    break;
                case "--accounts":
                    options.AccountConfig = Value();
                    break;
                case "--data":
                    options.DataFolder = Value();
                    break;
                case "--quiet":
                    options.Quiet = true;
                    break;
                case "--max-connections":
                    // The with expression copies the record, so the two limit options combine in
                    // either order. Zero passes here and is rejected by StoreLimits.Check.
                    options.Limits = options.Limits with { MaxConnections = Number(Value(), arg) };
                    break;
                case "--header-timeout":
                    options.Limits = options.Limits with { HeaderTimeout = TimeSpan.FromMilliseconds(Number(Value(), arg)) };
                    break;
                case "--fail":
                    var fail = Fields(Value(), arg, 3);
                    // The field count is checked during Parse, but Number runs inside the action,
                    // so a bad count or status throws from ApplyFaults.
                    options._faults.Add(plan => plan.FailFirst(fail[0], Number(fail[1], arg), Number(fail[2], arg)));
                    break;
                case "--close":
                    // A path alone needs no splitting, so its colons stay as they are.
                    var close = Value();
                    options._faults.Add(plan => plan.CloseMidBody(close));
                    break;
                case "--truncate":
                    var cut = Fields(Value(), arg, 2);
                    options._faults.Add(plan => plan.Truncate(cut[0], Number(cut[1], arg)));
                    break;
                case "--delay":
                    var delay = Fields(Value(), arg, 2);
                    options._faults.Add(plan => plan.Delay(delay[0], TimeSpan.FromMilliseconds(Number(delay[1], arg))));
                    break;
                case "--corrupt":
                    var corrupt = Value();
                    options._faults.Add(plan => plan.Corrupt(corrupt));
                    break;
                case "--stall":
                    var stall = Value();
                    options._faults.Add(plan => plan.Stall(stall));
                    break;
                case "--throttle":
                    var throttle = Fields(Value(), arg, 2);
                    options._faults.Add(plan => plan.Throttle(throttle[0], Number(throttle[1], arg)));
                    break;
                default:
                    // Only one folder is accepted, and a name with a single leading dash counts as
                    // a folder.
                    if (arg.StartsWith("--", StringComparison.Ordinal) || options.Folder.Length > 0)
                        throw new ArgumentException($"unexpected argument '{arg}'");
                    options.Folder = arg;
                    break;
            }
        }
        if (options.Folder.Length == 0)
            throw new ArgumentException("no folder to serve was given");
        return options;
    }

    /// <summary>
    /// Runs the actions in command-line order. Each call adds the faults again, so call it once per
    /// plan.
    /// </summary>
    public void ApplyFaults(FaultPlan plan)
    {
        foreach (var add in _faults)
            add(plan);
    }

    // The path comes first and may itself hold colons; the numbers after it never do.
    private static string[] Fields(string value, string option, int count)
    {
        var parts = value.Split(':');
        if (parts.Length < count || parts[0].Length == 0)
            throw new ArgumentException($"{option} '{value}' needs a path and {count - 1} number(s), separated by ':'");
        // The last count - 1 parts are the numbers and the rest is rejoined as the path:
        // "a:b:2:503" with count 3 gives "a:b", "2", "503".
        return [string.Join(':', parts[..^(count - 1)]), .. parts[^(count - 1)..]];
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and empty text fail, as does anything
    /// above 2147483647.
    /// </summary>
    private static int Number(string text, string option) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ArgumentException($"{option}: '{text}' is not a non-negative whole number");
}
