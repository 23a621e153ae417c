/*
 * Kills a child process while it saves and checks what the next start loads from the same folder.
 * The child prints "saved C" after a state is on disk, so its output is the lower bound for what
 * must survive. Each change sets the claim stamp to the new coin count, so unequal numbers would
 * reveal a mixed save.
 */
using System.Text.RegularExpressions;
using EndToEnd.Tests;

namespace HotUpdateScripts.Tests.Meta;

/// <summary>The game's saving in a child process (<see cref="SaveChild"/>) that is killed, then started again.</summary>
public sealed partial class SaveKillTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Saved_then_killed_the_next_start_has_the_same_state()
    {
        using (var child = Child("play", _folder.Path, "30"))
        {
            // Waiting for "done" means that all 30 changes were written before the kill.
            child.WaitForLine(line => line == "done", Patience);
            Assert.Contains("saved 30", child.Lines);
            child.Kill();
        }

        Assert.Equal("Loaded coins 30 claim 30", Show());
    }

    [Fact]
    public void Killed_at_any_moment_of_its_writes_the_save_is_whole_and_holds_every_change_reported_saved()
    {
        // Kill points after this many reported saves, the last ones mid-burst.
        int[] killAfter = [1, 7, 3, 15, 40];
        // Carries the coins found after one kill into the next round. If the first round ends with
        // 3 coins, the second waits for "saved 10", which is 3 + 7.
        var expectedAtLeast = 0;
        foreach (var saves in killAfter)
        {
            int lastSaved;
            using (var child = Child("play", _folder.Path, "1000"))
            {
                // A "failed" line ends the wait too, so a write error does not have to run into
                // the timeout.
                child.WaitForLine(line => line == $"saved {expectedAtLeast + saves}" || line.StartsWith("failed", StringComparison.Ordinal), Patience);
                child.Kill();
                lastSaved = child.Lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => int.Parse(l[6..], System.Globalization.CultureInfo.InvariantCulture)).Max();
            }
            var shown = Show();
            var match = ShowLine().Match(shown);
            Assert.True(match.Success, $"after a kill past {saves} saves the save reads: {shown}");
            var coins = int.Parse(match.Groups["coins"].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(match.Groups["coins"].Value, match.Groups["claim"].Value);
            // The save may be ahead of the last printed line, because the kill can fall between
            // the write and its report, but never behind it.
            Assert.True(coins >= lastSaved, $"the save has {coins} coins but {lastSaved} were reported saved");
            Assert.True(coins >= expectedAtLeast, $"the save went back from {expectedAtLeast} to {coins} coins");
            expectedAtLeast = coins;
        }
    }

    private string Show()
    {
        using var child = Child("show", _folder.Path);
        child.WaitForExit(Patience);
        return child.Lines.Single();
    }

    private static GameProcess Child(params string[] args) => GameProcess.StartAssembly(typeof(SaveChild).Assembly.Location, args);

    /// <summary>
    /// Only Loaded and Recovered match, so a save that was damaged or lost fails the test.
    /// </summary>
    [GeneratedRegex("^(Loaded|Recovered) coins (?<coins>[0-9]+) claim (?<claim>[0-9]+)$")]
    private static partial Regex ShowLine();
}
