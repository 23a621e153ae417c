/*
 * Checks that DailyReward pays once per calendar day of the player's time zone, not once per UTC
 * day or per 24 hours. The reward gets its clock as a delegate and its zone as an argument, so a
 * test picks both moments freely. The helpers Utc and Zone turn the text of the test data into UTC
 * times and hand-built zones, which keeps the results independent of the machine's own zone and
 * zone database.
 */
using System.Globalization;
using HotUpdateScripts.Meta;
using HotUpdateScripts.Meta.Daily;
using HotUpdateScripts.Meta.Save;

namespace HotUpdateScripts.Tests.Meta;

public sealed class DailyRewardTests
{
    // Times in UTC. "Summer" is +1 in winter and +2 from the last Sunday of March to the last Sunday
    // of October, as central Europe; "East8" is +8 all year, as China.
    [Theory]
    [InlineData("Summer", "2024-07-14 21:59", "2024-07-14 22:01", true)] // 23:59 then 00:01 across a pinned summer midnight
    [InlineData("Summer", "2024-07-14 22:30", "2024-07-15 10:00", false)] // 00:30 then noon of one summer day
    [InlineData("Summer", "2024-07-14 22:01", "2024-07-15 21:59", false)] // 00:01 then 23:59 of one summer day
    [InlineData("Summer", "2024-01-15 22:59", "2024-01-15 23:01", true)] // 23:59 then 00:01 in winter
    [InlineData("Summer", "2024-03-30 22:30", "2024-03-31 00:30", true)] // the night the clocks go forward
    [InlineData("East8", "2024-03-01 15:59", "2024-03-01 16:01", true)] // 23:59 then 00:01 in UTC+8
    [InlineData("East8", "2024-03-01 16:30", "2024-03-02 15:00", false)] // 00:30 then 23:00 in UTC+8
    [InlineData("UTC", "2024-03-01 23:59", "2024-03-02 00:01", true)]
    public void The_reward_is_paid_once_per_local_calendar_day(string zone, string first, string second, bool paysAgain)
    {
        var clock = Utc(first);
        // The lambda captures the variable and not its value, so assigning clock below moves the
        // time this same reward sees.
        var reward = new DailyReward(100, () => clock, Zone(zone));
        var profile = new PlayerProfile(new SaveData { Coins = 5 });

        Assert.True(reward.IsClaimable(profile));
        Assert.Equal(100, reward.Claim(profile));
        // A second claim at the same moment must pay nothing and leave the coins alone, which the
        // final total confirms.
        Assert.Equal(0, reward.Claim(profile));
        Assert.False(reward.IsClaimable(profile));

        clock = Utc(second);
        Assert.Equal(paysAgain, reward.IsClaimable(profile));
        Assert.Equal(paysAgain ? 100 : 0, reward.Claim(profile));
        // Starts from 5 coins: one payment makes 105, two make 205.
        Assert.Equal(paysAgain ? 205 : 105, profile.Coins);
    }

    [Fact]
    public void A_claim_is_one_change_of_the_profile_and_a_stamp_no_calendar_holds_counts_as_none()
    {
        var reward = new DailyReward(50, () => Utc("2024-05-05 12:00"), TimeZoneInfo.Utc);
        // The largest long lies far beyond the ticks of DateTime.MaxValue, so it cannot be turned
        // into a date; the reward must stay claimable instead of throwing or being blocked for
        // good.
        var profile = new PlayerProfile(new SaveData { LastDailyClaim = long.MaxValue });
        var changes = 0;
        profile.Changed += () => changes++;

        Assert.True(reward.IsClaimable(profile));
        Assert.Equal(50, reward.Claim(profile));

        // A claim alters both the coins and the stamp, yet listeners must hear of it once.
        Assert.Equal(1, changes);
        Assert.Equal(50, profile.Coins);
        Assert.False(reward.IsClaimable(profile));
    }

    /// <summary>
    /// Parsing text without an offset gives an unspecified kind; this marks it as UTC without
    /// shifting the hours.
    /// </summary>
    private static DateTime Utc(string text) => DateTime.SpecifyKind(DateTime.Parse(text, CultureInfo.InvariantCulture), DateTimeKind.Utc);

    /// <summary>
    /// In "Summer", week 5 means the last Sunday of the month, and the changes are given in local
    /// time: 02:00 in March and 03:00 in October, both 01:00 UTC. So 2024-03-30 22:30 UTC is 23:30
    /// local and 2024-03-31 00:30 UTC is 01:30 local, still at +1 but on the next day. Names other
    /// than the two listed give UTC.
    /// </summary>
    private static TimeZoneInfo Zone(string name) => name switch
    {
        "Summer" => TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Test/Summer", "Winter", "Summer",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]),
        "East8" => TimeZoneInfo.CreateCustomTimeZone("Test/East8", TimeSpan.FromHours(8), "Test/East8", "Test/East8"),
        _ => TimeZoneInfo.Utc,
    };
}
