using Varnock.Core;

namespace HotUpdateScripts.Meta.Daily;

/// <summary>
/// The daily reward: <see cref="Coins"/> once per calendar day of the player's time zone. A day is
/// over at local midnight (<see cref="TimeStamp.PassZeroClock(long, DateTime, TimeZoneInfo)"/>), summer time included.
/// </summary>
public sealed class DailyReward
{
    private readonly Func<DateTime> _utcNow;
    private readonly TimeZoneInfo _zone;

    /// <param name="coins">Coins paid by one claim.</param>
    /// <param name="utcNow">The clock, in UTC.</param>
    /// <param name="zone">The player's time zone.</param>
    public DailyReward(int coins, Func<DateTime> utcNow, TimeZoneInfo zone)
    {
        if (coins <= 0)
            throw new ArgumentOutOfRangeException(nameof(coins), coins, $"A daily reward pays at least one coin, not {coins}.");
        Coins = coins;
        _utcNow = utcNow ?? throw new ArgumentNullException(nameof(utcNow));
        _zone = zone ?? throw new ArgumentNullException(nameof(zone));
    }

    /// <summary>The machine's clock and time zone.</summary>
    public static DailyReward Local(int coins) => new(coins, () => DateTime.UtcNow, TimeZoneInfo.Local);

    public int Coins { get; }

    /// <summary>True when nothing was claimed today (or ever).</summary>
    public bool IsClaimable(PlayerProfile profile)
    {
        var last = profile.LastDailyClaim;
        if (last == 0)
            return true;
        try
        {
            return TimeStamp.PassZeroClock(last, _utcNow(), _zone);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A stamp no calendar holds was never a real claim.
            return true;
        }
    }

    /// <summary>Pays today's reward when it is claimable; the coins paid, 0 when it was claimed today already.</summary>
    public int Claim(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (!IsClaimable(profile))
            return 0;
        profile.RecordDailyClaim(TimeStamp.GetTimeStamp(_utcNow(), _zone), Coins);
        return Coins;
    }
}
