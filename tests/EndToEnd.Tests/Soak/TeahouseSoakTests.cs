using System.Text.Json.Nodes;
using Varnock.Core;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Soak;

/// <summary>
/// A long session of the teahouse as one player plays it over three calendar days: the game started headless on the
/// real content, guests served by clicks, purchases, leaflets, daily rewards, festival rounds, a language switched,
/// and the game closed and started again on its save between the days. Its figures go to the test's output (and to
/// the file <c>TEAHOUSE_SOAK_REPORT</c> names).
/// </summary>
[Trait("Category", "Soak")]
public sealed class TeahouseSoakTests(ITestOutputHelper output)
{
    [SoakFact]
    public void A_player_plays_the_teahouse_for_a_long_session_over_three_days_without_a_fault()
    {
        var minutes = SoakFactAttribute.Minutes!.Value;
        var report = new SoakReport();
        string? save = null;
        string? held = null;
        for (var day = 0; day < 3; day++)
        {
            using var world = new DevelopmentWorld();
            if (save is not null)
            {
                // The next calendar day: the last claim is moved a day back, as a night's sleep would leave it.
                var node = JsonNode.Parse(save)!;
                node["lastDailyClaim"] = TimeStamp.GetTimeStamp(DateTime.UtcNow.AddDays(-1), TimeZoneInfo.Local);
                File.WriteAllText(Path.Combine(world.Persistent, "save.json"), node.ToJsonString());
            }
            world.EnterGameScene();
            var player = new TeahousePlayer(world, report, Reaction);
            if (held is not null && player.Holdings() != held)
                report.Problem($"the restart on day {day + 1} changed the teahouse: before {held}; after {player.Holdings()}");
            report.Note($"{SoakReport.Minutes(report.Frames / 60.0)} day {day + 1}: {player.Holdings()}");
            var daily = player.ClaimDaily();
            if (daily != 100)
                report.Problem($"the daily reward of day {day + 1} paid {daily}");
            if (player.ClaimDaily() != 0)
                report.Problem($"the daily reward of day {day + 1} paid twice");
            player.Play(minutes * 60 / 3 / 2);
            player.SwitchLanguage(day % 2 == 0 ? 1 : 0);
            player.PlayFestival(day == 0 ? 2 : 1);
            player.Play(minutes * 60 / 3 / 2);
            player.Frames(120);
            held = player.Holdings();
            save = File.ReadAllText(Path.Combine(world.Persistent, "save.json"));
            report.Note($"{SoakReport.Minutes(report.Frames / 60.0)} closing day {day + 1}: {held}");
        }
        var text = report.ToString();
        output.WriteLine(text);
        if (Environment.GetEnvironmentVariable("TEAHOUSE_SOAK_REPORT") is { Length: > 0 } file)
            File.WriteAllText(file, text);
        Assert.True(report.Problems.Count == 0, text);
    }

    // TEAHOUSE_SOAK_REACTION: seconds between the player's looks at the stoves (0.1 when not set).
    private static int Reaction =>
        double.TryParse(Environment.GetEnvironmentVariable("TEAHOUSE_SOAK_REACTION"), System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds > 0
            ? Math.Max(1, (int)Math.Round(seconds * 60))
            : 6;
}
