/*
 * Exercises the account service mostly over HTTP: registration, sessions, the real-name check,
 * play time for minors, and notices and events. A typical test registers a user for a session
 * token, passes the identity check for a play token, then uses that token to ask about or report
 * play. Time comes from the clock pinned in the service's config, so tests move it with SetClock
 * instead of waiting, and the order of clock changes and calls matters. Many tests make their
 * calls first and assert afterwards, and some look directly into the account book to see what was
 * stored.
 */
using System.Text.Json.Nodes;

namespace Store.Tests;

public sealed class AccountServiceTests : AccountFixture
{
    [Fact]
    public async Task Register_log_in_check_the_session_and_log_out()
    {
        var (user, first) = await RegisterAsync("lantern_fan");

        // The name differs from the first only in case, so the 409 shows that names are compared
        // without regard to case.
        var (again, _) = await CallAsync(HttpMethod.Post, "/tap/v1/accounts", new { account = "Lantern_Fan", password = "another-pass" });
        // Passwords, in contrast, are case-sensitive: a capital S is enough for a 401.
        var (wrong, wrongJson) = await CallAsync(HttpMethod.Post, "/tap/v1/sessions", new { account = "lantern_fan", password = "Secret-pass" });
        var (login, loginJson) = await CallAsync(HttpMethod.Post, "/tap/v1/sessions", new { account = "lantern_fan", password = "secret-pass" });
        var second = (string)loginJson["session_token"]!;
        var (current, currentJson) = await CallAsync(HttpMethod.Get, "/tap/v1/sessions/current", bearer: second);
        var (loggedOut, _) = await CallAsync(HttpMethod.Post, "/tap/v1/sessions/current/logout", bearer: second);
        // The token that was just logged out must fail, while the one from registration goes on
        // working: sessions of one user end separately.
        var (afterLogout, _) = await CallAsync(HttpMethod.Get, "/tap/v1/sessions/current", bearer: second);
        var (firstStill, _) = await CallAsync(HttpMethod.Get, "/tap/v1/sessions/current", bearer: first);

        Assert.Equal(409, again);
        Assert.Equal((401, "wrong_password"), (wrong, (string)wrongJson["error"]!));
        Assert.Equal(200, login);
        Assert.NotEqual(first, second);
        Assert.Equal((200, user, "lantern_fan"), (current, (string)currentJson["user_id"]!, (string)currentJson["account"]!));
        Assert.Equal((200, 401, 200), (loggedOut, afterLogout, firstStill));
    }

    /// <summary>
    /// Columns: account, password, expected status and error. Empty fields get missing_credentials
    /// rather than bad_account or bad_password, so callers can tell an absent value from a
    /// malformed one.
    /// </summary>
    public static TheoryData<string, string, int, string> Registrations => new()
    {
        { "ab", "secret-pass", 400, "bad_account" },
        { "has space", "secret-pass", 400, "bad_account" },
        { "good_name", "12345", 400, "bad_password" },
        { "", "secret-pass", 400, "missing_credentials" },
        { "good_name", "", 400, "missing_credentials" },
    };

    [Theory]
    [MemberData(nameof(Registrations))]
    public async Task A_bad_account_name_or_password_is_refused_with_a_reason(string account, string password, int status, string error)
    {
        var (answered, json) = await CallAsync(HttpMethod.Post, "/tap/v1/accounts", new { account, password });

        Assert.Equal((status, error), (answered, (string)json["error"]!));
        Assert.False(string.IsNullOrWhiteSpace((string?)json["message"]));
    }

    [Fact]
    public async Task The_accounts_file_holds_no_password_or_token_and_outlives_the_store()
    {
        var (user, session) = await RegisterAsync("keeper", "plain-words-42");
        // Verifying first puts the identity number, the name and a play token through the service,
        // so the file has had its chance to leak each of them.
        var play = await VerifyAsync(user, session, "11010519491231002X");

        var text = File.ReadAllText(Path.Combine(DataFolder, "accounts.json"));
        Assert.DoesNotContain("plain-words-42", text);
        Assert.DoesNotContain(session, text);
        Assert.DoesNotContain(play, text);
        Assert.DoesNotContain("11010519491231002X", text);
        Assert.DoesNotContain("张小明", text);
        // No temporary file may remain beside accounts.json once the calls have been answered.
        Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp"));

        // A second server on the same data folder stands for a restart; what it knows of the user
        // can come only from the file.
        using var restarted = StoreServer.Start(Path.Combine(Folder, "served"));
        // Set before the folder is opened, in the same order as the fixture, so both servers share
        // the client and the pinned clock.
        restarted.Accounts.Book.Config = Server.Accounts.Book.Config;
        restarted.KeepAccountsIn(DataFolder);
        // The raw session token still finds its owner although the file does not contain it.
        var record = restarted.Accounts.Book.OwnerOf(session, AccountBook.SessionKind);
        Assert.Equal(user, record?.UserId);
        // Someone born on 1949-12-31 is 76 at the pinned time; 18 is the range reported for
        // adults.
        Assert.Equal(18, restarted.Accounts.Book.AgeRange(record!));
        Assert.NotNull(restarted.Accounts.Book.Login("keeper", "plain-words-42"));
        Assert.Null(restarted.Accounts.Book.Login("keeper", "plain-words-43"));
    }

    [Fact]
    public async Task A_wrong_client_token_and_an_unconfigured_service_are_refused()
    {
        var (wrong, json) = await CallAsync(HttpMethod.Post, "/tap/v1/accounts", new { account = "someone", password = "secret-pass" }, clientToken: "guess");
        // A default config names no client, so the answer is 503 for a service not set up, instead
        // of the 401 a wrong token gets.
        Server.Accounts.Book.Config = new AccountConfig();
        var (unconfigured, _) = await CallAsync(HttpMethod.Post, "/tap/v1/accounts", new { account = "someone", password = "secret-pass" }, clientToken: "");

        Assert.Equal((401, "bad_client"), (wrong, (string)json["error"]!));
        Assert.Equal(503, unconfigured);
    }

    [Fact]
    public void The_accounts_cannot_be_kept_inside_the_served_folder()
    {
        // The "served" folder is what the store hands out over HTTP, so account data below it
        // could be downloaded.
        var inside = Path.Combine(Folder, "served", "accounts");

        var error = Assert.Throws<ArgumentException>(() => Server.KeepAccountsIn(inside));

        Assert.Contains(inside, error.Message);
        // The refusal must come before the folder is created, leaving nothing behind.
        Assert.False(Directory.Exists(inside));
    }

    /// <summary>
    /// For the first number the weighted sum of the 17 digits is 167, and 167 mod 11 = 2, which
    /// maps to X; a lower-case x counts as the same. The refused rows have, in order, a wrong check
    /// character, month 13, only 16 characters, a letter among the digits, and a space inside the
    /// birth date.
    /// </summary>
    public static TheoryData<string, bool> Numbers => new()
    {
        { "11010519491231002X", true },
        { "11010519491231002x", true },
        { "110105194912310021", false },
        { "11010519491331002X", false },
        { "1101051949123100", false },
        { "1101051949123100A2", false },
        { "110105 9491231002X", false },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_identity_number_needs_18_characters_a_real_birth_date_and_its_check_character(string number, bool valid)
    {
        Assert.Equal(valid, ResidentId.TryRead(number, out var birth, out var reason));
        // The birth date is meaningful only on success and the reason only on failure, so each is
        // checked in its own case.
        if (valid)
            Assert.Equal(new DateOnly(1949, 12, 31), birth);
        else
            Assert.NotEmpty(reason);
    }

    [Fact]
    public async Task The_real_name_check_refuses_a_bad_number_a_future_birth_and_a_second_check()
    {
        var (user, session) = await RegisterAsync("checker");
        var (startup, before) = await CallAsync(HttpMethod.Post, UserPath(user, "startup"), bearer: session);

        // This and the next two attempts fail and must leave the user unverified; otherwise the
        // VerifyAsync below would get 409 instead of 200.
        var (badCheck, badJson) = await CallAsync(HttpMethod.Post, UserPath(user, "identity"), new { name = "张小明", id_number = "110105194912310021" }, session);
        // IdNumber computes a correct check character, so what is wrong here is the date:
        // 2027-03-01 lies after the pinned 2026-12-25.
        var (future, _) = await CallAsync(HttpMethod.Post, UserPath(user, "identity"), new { name = "张小明", id_number = IdNumber(new DateOnly(2027, 3, 1)) }, session);
        var (noName, _) = await CallAsync(HttpMethod.Post, UserPath(user, "identity"), new { name = " ", id_number = "11010519491231002X" }, session);
        await VerifyAsync(user, session, IdNumber(new DateOnly(2012, 5, 1)));
        // The number is valid, so the 409 comes from the user being verified already.
        var (second, _) = await CallAsync(HttpMethod.Post, UserPath(user, "identity"), new { name = "张小明", id_number = "11010519491231002X" }, session);
        var (_, after) = await CallAsync(HttpMethod.Post, UserPath(user, "startup"), bearer: session);

        // An age range of -1 means not yet known.
        Assert.Equal((200, false, -1), (startup, (bool)before["verified"]!, (int)before["age_range"]!));
        Assert.Equal((400, "bad_id_number"), (badCheck, (string)badJson["error"]!));
        Assert.Equal((400, 400, 409), (future, noName, second));
        // Born on 2012-05-01, the user is 14 at the pinned time and falls in the range reported as
        // 8.
        Assert.Equal((true, 8), ((bool)after["verified"]!, (int)after["age_range"]!));
        Assert.False(string.IsNullOrEmpty((string?)after["token"]));
    }

    /// <summary>
    /// For minors, remain_time is the minutes left until 21:00: 30 at 20:30 and 10 at 20:50. The
    /// hour includes 20:00 but not 21:00, so 21:00 sharp is already closed.
    /// </summary>
    public static TheoryData<string, bool, int, bool, int> Rule => new()
    {
        // when, adult, restrict_type, can_play, remain_time
        { "friday 20:30", true, 0, true, 0 },
        { "friday 20:30", false, 1, true, 30 },
        { "monday 10:00", true, 0, true, 0 },
        { "monday 10:00", false, 1, false, 0 },
        { "friday 21:00", false, 1, false, 0 },
        { "friday 19:59", false, 1, false, 0 },
        { "holiday monday 20:50", false, 1, true, 10 },
    };

    [Theory]
    [MemberData(nameof(Rule))]
    public async Task Minors_play_only_from_20_to_21_on_fridays_weekends_and_holidays_and_adults_always(
        string when, bool adult, int restrictType, bool canPlay, int remain)
    {
        var config = Server.Accounts.Book.Config;
        // 2026-12-28 is an ordinary Monday, so listing it as a holiday is what opens the hour on
        // that day.
        config.Holidays = when.StartsWith("holiday") ? ["2026-12-28"] : [];
        Server.Accounts.Book.Config = config;
        // SetClock changes just the time in the current config, so the holidays set above stay in
        // force. The default arm is the holiday case: 10:00 plus 10 h 50 min is 20:50.
        SetClock(when switch
        {
            "friday 20:30" => FridayEvening,
            "monday 10:00" => MondayMorning,
            "friday 21:00" => FridayEvening.AddMinutes(30),
            "friday 19:59" => FridayEvening.AddMinutes(-31),
            _ => MondayMorning.AddHours(10).AddMinutes(50),
        });
        var (user, session) = await RegisterAsync("player");
        // The minor is 15 at the pinned dates and the adult 36.
        var play = await VerifyAsync(user, session, IdNumber(adult ? new DateOnly(1990, 1, 1) : new DateOnly(2011, 6, 1)));

        var (status, json) = await PlayableAsync(user, "Bearer " + play);

        Assert.Equal(200, status);
        Assert.True((bool)json["success"]!);
        var data = json["data"]!;
        Assert.Equal((restrictType, canPlay), ((int)data["restrict_type"]!, (bool)data["can_play"]!));
        // Remaining time is checked only for a minor who may play; the 0 in the other rows is not
        // compared.
        if (canPlay && restrictType == 1)
        {
            Assert.Equal(remain, (int)data["remain_time"]!);
            // This is a plain string, not an interpolated one: the placeholder must reach the
            // caller unfilled.
            Assert.Contains("${remainTime}", (string)data["description"]!);
        }
        if (restrictType == 1)
            Assert.False(string.IsNullOrEmpty((string?)data["title"]));
    }

    /// <summary>
    /// The language with the higher q wins, and a missing q counts as 1: zh at 0.5 loses to en at
    /// 0.8, but "zh-CN,en;q=0.9" stays Chinese. Other languages are passed over, q=0 rules a
    /// language out, and an unreadable q does not select English. With no usable preference the
    /// text is Chinese.
    /// </summary>
    public static TheoryData<string?, bool> ReminderLanguages => new()
    {
        // the request's Accept-Language, and whether the reminder is English
        { null, false },
        { "zh-cn", false },
        { "en-us", true },
        { "EN-GB", true },
        { "zh-CN,en;q=0.9", false },
        { "zh;q=0.5, en;q=0.8", true },
        { "fr-FR, en;q=0.7, zh;q=0.3", true },
        { "fr-fr", false },
        { "*", false },
        { "en;q=0, zh", false },
        { "en;q=high", false },
    };

    [Theory]
    [MemberData(nameof(ReminderLanguages))]
    public async Task A_minors_reminder_is_english_when_the_request_prefers_english_and_chinese_otherwise(string? language, bool english)
    {
        var (user, session) = await RegisterAsync("young");
        var play = await VerifyAsync(user, session, IdNumber(new DateOnly(2012, 2, 2)));

        var (status, open) = await PlayableAsync(user, "Bearer " + play, language);
        // 20:30 minus 31 minutes is 19:59, just before the hour opens, so the second answer
        // carries the closed text.
        SetClock(FridayEvening.AddMinutes(-31));
        var (_, closed) = await PlayableAsync(user, "Bearer " + play, language);

        var texts = english ? PlayRuleTexts.English : PlayRuleTexts.Chinese;
        Assert.Equal(200, status);
        Assert.Equal((texts.Title, texts.CanPlay), ((string)open["data"]!["title"]!, (string)open["data"]!["description"]!));
        Assert.Equal((texts.Title, texts.Closed), ((string)closed["data"]!["title"]!, (string)closed["data"]!["description"]!));
    }

    /// <summary>
    /// Works through one evening: play from 19:30 to 20:10 costs 40 minutes and leaves 20 of the 60
    /// allowed. A second session from 20:15 has used those up at 20:35, well before 21:00.
    /// </summary>
    [Fact]
    public async Task A_minors_sessions_add_up_and_end_the_hour_early()
    {
        var (user, session) = await RegisterAsync("young");
        var play = await VerifyAsync(user, session, IdNumber(new DateOnly(2012, 2, 2)));
        // 19:30 is outside the permitted hour, yet entering is accepted and the time counts toward
        // the day's total.
        SetClock(FridayEvening.AddMinutes(-60));
        var (entered, _) = await CallAsync(HttpMethod.Post, UserPath(user, "play"), new { action = "enter" }, play);
        SetClock(FridayEvening.AddMinutes(-20));
        var (left, leftJson) = await CallAsync(HttpMethod.Post, UserPath(user, "play"), new { action = "leave" }, play);
        var (_, playing) = await PlayableAsync(user, "Bearer " + play);
        SetClock(FridayEvening.AddMinutes(-15));
        await CallAsync(HttpMethod.Post, UserPath(user, "play"), new { action = "enter" }, play);
        SetClock(FridayEvening.AddMinutes(5));
        // Asked without a "leave", so the running session must be included in the sum: 40 + 20 =
        // 60.
        var (_, usedUp) = await PlayableAsync(user, "Bearer " + play);
        var (badAction, _) = await CallAsync(HttpMethod.Post, UserPath(user, "play"), new { action = "pause" }, play);

        // played_today is in seconds, 40 × 60 = 2400, whereas cost_time and remain_time below are
        // in minutes.
        Assert.Equal((200, 200, 2400L), (entered, left, (long)leftJson["played_today"]!));
        Assert.Equal((true, 20, 40), ((bool)playing["data"]!["can_play"]!, (int)playing["data"]!["remain_time"]!, (int)playing["data"]!["cost_time"]!));
        Assert.False((bool)usedUp["data"]!["can_play"]!);
        Assert.Equal(400, badAction);
    }

    [Fact]
    public async Task A_logout_ends_the_running_play_session_into_the_days_total()
    {
        var (user, session) = await RegisterAsync("leaver");
        var play = await VerifyAsync(user, session, IdNumber(new DateOnly(2012, 2, 2)));
        await CallAsync(HttpMethod.Post, UserPath(user, "play"), new { action = "enter" }, play);
        SetClock(FridayEvening.AddMinutes(12));

        // Uses the session token, not the play token that started play; logging out must close the
        // play session as well.
        var (status, _) = await CallAsync(HttpMethod.Post, "/tap/v1/sessions/current/logout", bearer: session);

        // Logging in directly through the book is a way to reach the stored record after the
        // session has ended.
        var account = Server.Accounts.Book.Login("leaver", "secret-pass")!.Value.Account;
        Assert.Equal(200, status);
        Assert.Null(account.PlayingSince);
        // Twelve minutes from 20:30 to 20:42 are 720 seconds, filed under the day's date.
        Assert.Equal(720, account.Played["2026-12-25"]);
    }

    [Fact]
    public async Task Every_token_is_good_only_for_the_user_and_the_use_it_was_issued_for()
    {
        var (alice, aliceSession) = await RegisterAsync("alice");
        var (bob, bobSession) = await RegisterAsync("bob");
        var alicePlay = await VerifyAsync(alice, aliceSession, IdNumber(new DateOnly(1990, 1, 1)));
        var bobPlay = await VerifyAsync(bob, bobSession, IdNumber(new DateOnly(1991, 1, 1)));

        // The control case: it must succeed before the logout below, or the 401 answers would
        // prove nothing.
        var (own, _) = await PlayableAsync(alice, "Bearer " + alicePlay);
        var (others, othersJson) = await PlayableAsync(alice, "Bearer " + bobPlay);
        // A session token belongs to the right user but has the wrong use; the check of the
        // current session further down tries the reverse with a play token.
        var (session, _) = await PlayableAsync(alice, "Bearer " + aliceSession);
        var (none, _) = await PlayableAsync(alice, null);
        var (startup, _) = await CallAsync(HttpMethod.Post, UserPath(alice, "startup"), bearer: bobSession);
        // Alice is verified already, so her own token would get 409; the 401 shows that the token
        // is checked first.
        var (identity, _) = await CallAsync(HttpMethod.Post, UserPath(alice, "identity"), new { name = "张小明", id_number = "11010519491231002X" }, bobSession);
        var (play, _) = await CallAsync(HttpMethod.Post, UserPath(alice, "play"), new { action = "enter" }, bobPlay);
        var (current, _) = await CallAsync(HttpMethod.Get, "/tap/v1/sessions/current", bearer: alicePlay);
        await CallAsync(HttpMethod.Post, "/tap/v1/sessions/current/logout", bearer: aliceSession);
        // Logging out also ends the play token issued to that user. This is asked before the clock
        // moves, so expiry cannot be the cause.
        var (afterLogout, _) = await PlayableAsync(alice, "Bearer " + alicePlay);
        // Bob never logged out, so his refusal two days later comes from the token's age.
        SetClock(FridayEvening.AddDays(2));
        var (expired, _) = await PlayableAsync(bob, "Bearer " + bobPlay);

        Assert.Equal(200, own);
        Assert.Equal(401, others);
        // The refusal must not repeat the token it was sent.
        Assert.DoesNotContain(bobPlay, othersJson.ToJsonString());
        Assert.Equal([401, 401, 401, 401, 401, 401, 401, 401], new[] { session, none, startup, identity, play, current, afterLogout, expired });
    }

    [Fact]
    public async Task Notices_and_events_go_through_the_client_check()
    {
        var config = Server.Accounts.Book.Config;
        config.Notices = [new MomentNotice { Title = "新春活动", Body = "天灯节开幕" }];
        Server.Accounts.Book.Config = config;

        var (listed, json) = await CallAsync(HttpMethod.Get, "/tap/v1/moments/notices");
        // The properties travel as a string that contains JSON, not as a nested object.
        var (tracked, _) = await CallAsync(HttpMethod.Post, "/tap/v1/events", new { name = "level_up", properties = "{\"level\":3}" });
        var (nameless, _) = await CallAsync(HttpMethod.Post, "/tap/v1/events", new { properties = "{}" });
        var (refused, _) = await CallAsync(HttpMethod.Get, "/tap/v1/moments/notices", clientToken: "guess");

        Assert.Equal(200, listed);
        Assert.Equal("天灯节开幕", (string)json["notices"]![0]!["body"]!);
        Assert.Equal((200, 400, 401), (tracked, nameless, refused));
        // Assert.Single also proves that the event without a name was refused without being
        // recorded.
        Assert.Equal("level_up", (string)Assert.Single(Server.Accounts.Events)["name"]!);
    }
}
