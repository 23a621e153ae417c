/*
 * Gathers what TeahousePlayer meets during a soak: timed lines, running totals and distinct
 * faults, which ToString joins into one text. Frames doubles as the player's clock, since it
 * divides the count by 60 to get seconds, so every stepped frame must be added to it.
 */
using System.Globalization;
using System.Text;

namespace EndToEnd.Tests.Soak;

/// <summary>What a long play session met: its faults, and the figures of its pacing and of what it left behind.</summary>
internal sealed class SoakReport
{
    private readonly List<string> _problems = [];
    private readonly StringBuilder _lines = new();
    /// <summary>
    /// Highest level seen so far; 0 until the first reading.
    /// </summary>
    private int _level;

    /// <summary>Frames of game time played (1/60 s each), festival and clicks included.</summary>
    public int Frames { get; set; }

    public int StoveClicks { get; set; }

    public int Leaflets { get; set; }

    /// <summary>
    /// How many of the world's log problems were already copied; the player skips that many on its
    /// next look.
    /// </summary>
    public int LogProblemsSeen { get; set; }

    public List<(int Score, int Earned)> FestivalRounds { get; } = [];

    public IReadOnlyList<string> Problems => _problems;

    public void Problem(string problem)
    {
        // A fault that lasts is told once, not every second.
        var key = problem.Split(" at ")[0];
        // The key is the text before the first " at ", so "x at 61 s" and "x at 62 s" count as one
        // fault. The list stops growing at 200.
        if (_problems.Count < 200 && !_problems.Any(p => p.Split(" at ")[0] == key))
            _problems.Add(problem);
    }

    public void Note(string line) => _lines.AppendLine(line);

    public void Bought(string id, int price, double seconds, MetaLayer meta) =>
        Note(string.Create(CultureInfo.InvariantCulture, $"{Minutes(seconds)} bought {id} for {price} (coins left {meta.Coins}, fame {meta.TeahouseFame})"));

    public void Level(int level, int fame, int coins, double seconds)
    {
        if (level <= _level)
            return;
        // The first reading sets the starting level without a line; a later rise, such as 1 to 2,
        // is noted.
        if (_level != 0)
            Note(string.Create(CultureInfo.InvariantCulture, $"{Minutes(seconds)} reached level {level} (fame {fame}, coins {coins})"));
        _level = level;
    }

    /// <summary>
    /// Managed memory is cut to whole MiB by integer division.
    /// </summary>
    public void Sample(double seconds, int objects, int lifeCycleItems, int guests, long managedBytes, int passersby, int turnedAway) =>
        Note(string.Create(CultureInfo.InvariantCulture,
            $"{Minutes(seconds)} objects {objects}, life-cycle items {lifeCycleItems}, guests {guests}, managed {managedBytes / (1024 * 1024)} MiB, passers-by {passersby}, turned away {turnedAway}"));

    /// <summary>
    /// For example, 90 seconds gives "[1.5 min]".
    /// </summary>
    public static string Minutes(double seconds) => string.Create(CultureInfo.InvariantCulture, $"[{seconds / 60:F1} min]");

    /// <summary>
    /// Each festival round prints as score/earned.
    /// </summary>
    public override string ToString() =>
        _lines + string.Create(CultureInfo.InvariantCulture,
            $"stove clicks {StoveClicks}, leaflets {Leaflets}, festival rounds {string.Join(' ', FestivalRounds.Select(r => $"{r.Score}/{r.Earned}"))}\n")
        + (_problems.Count == 0 ? "no problems\n" : "PROBLEMS:\n" + string.Join('\n', _problems) + "\n");
}
