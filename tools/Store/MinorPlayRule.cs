using System.Globalization;

namespace Store;

/// <summary>
/// The published play-time rule for minors in China: play only from 20:00 to 21:00 on Fridays,
/// Saturdays, Sundays and public holidays, at most that hour a day. Adults are not restricted.
/// </summary>
public static class MinorPlayRule
{
    public const string Title = "健康游戏提示";
    public const string CanPlayText = "您当前为未成年人账号，今日还可游戏${remainTime}分钟。";
    public const string ClosedText = "根据国家规定，未成年人仅可在周五、周六、周日和法定节假日的20时至21时进行游戏，当前时段无法进入游戏。";
    public const string UsedUpText = "您今日的游戏时间已用完，请注意休息，合理安排游戏时间。";

    private static readonly TimeOnly Opens = new(20, 0);
    private static readonly TimeOnly Closes = new(21, 0);

    /// <summary>
    /// The answer for a player of <paramref name="ageRange"/> at local time <paramref name="now"/>, who
    /// played <paramref name="playedSeconds"/> today already; <paramref name="holidays"/> count as weekend days.
    /// A minor's reminder is written in <paramref name="texts"/> (Chinese when not given).
    /// </summary>
    public static PlayTimeAnswer Answer(int ageRange, DateTime now, long playedSeconds, ISet<DateOnly> holidays, PlayRuleTexts? texts = null)
    {
        texts ??= PlayRuleTexts.Chinese;
        if (ageRange >= 18)
            return new PlayTimeAnswer { RestrictType = 0, CanPlay = true, Message = "adult" };
        var cost = (int)(playedSeconds / 60);
        var answer = new PlayTimeAnswer { RestrictType = 1, Title = texts.Title, CostTime = cost };
        var today = DateOnly.FromDateTime(now);
        var time = TimeOnly.FromDateTime(now);
        var playDay = today.DayOfWeek is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday || holidays.Contains(today);
        if (!playDay || time < Opens || time >= Closes)
        {
            answer.CanPlay = false;
            answer.Description = texts.Closed;
            answer.Message = "outside the hours minors may play";
            return answer;
        }
        var untilClose = (int)Math.Ceiling((Closes - time).TotalMinutes);
        var remain = Math.Min(untilClose, 60 - cost);
        if (remain <= 0)
        {
            answer.CanPlay = false;
            answer.Description = texts.UsedUp;
            answer.Message = "today's play time is used up";
            return answer;
        }
        answer.CanPlay = true;
        answer.RemainTime = remain;
        answer.Description = texts.CanPlay;
        answer.Message = "minor within the allowed hour";
        return answer;
    }

    /// <summary>The holiday list of the configuration as dates; a malformed entry is refused with its text.</summary>
    public static HashSet<DateOnly> Holidays(IEnumerable<string> dates) =>
        [.. dates.Select(d => DateOnly.TryParseExact(d, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : throw new InvalidDataException($"the holiday '{d}' is not a date of the form yyyy-MM-dd"))];
}
