/*
 * Runs the login screen from LoginWorld against a loopback service, from registration or a
 * remembered session, through the real-name and play-time checks, to the entry that Entered
 * counts. Tests act through clicks and typed text, or prepare accounts, identities and the clock
 * directly in the service's book. The service answers on other threads, so a click that asks it
 * something is followed by StepUntil or Settle before results are read. Saved settings and the
 * service's state must be in place before the step that reads them, usually ahead of Login.Init.
 */
using GamePlay.InitGameAndSDK;
using Lantern;
using Lantern.UI;
using TapSdk;
using TapSdk.AntiAddiction;
using TapSdk.Windows;

namespace Varnock.Tests.Platform;

public sealed class LoginScreenTests : LoginWorld
{
    [Fact]
    public void A_new_player_registers_in_the_login_window_passes_the_real_name_check_and_enters_once()
    {
        Login.Init();
        Host.Step();
        Assert.True(Shown(LoginButton) && Shown(Licence.Transform) && !Shown(EnterButton));

        RegisterInTheWindow("lantern_fan");

        Assert.Null(LoginWindow.Shown);
        Assert.False(Shown(LoginButton) || Shown(Licence.Transform));
        Assert.Equal("lantern_fan", InitTapTapSDK.CurrentUser?.Account);
        // Logging in alone does not set the age. It stays at -1 until the play-time check has
        // answered.
        Assert.Equal(-1, InitTapTapSDK.Age);

        EnterThroughTheRealNameCheck();
        StepUntil(() => Entered > 0, "the entry");

        Assert.Null(RealNameWindow.Shown);
        // The identity number sent gives a birth in 1949, yet 18 is expected, so Age is not the
        // player's exact age.
        Assert.Equal(18, InitTapTapSDK.Age);
        Assert.Equal(AntiAddictionUIKit.CurrentToken, Login.Token);
        Assert.False(Shown(Panel), "an adult enters without the reminder");
        Assert.False(Shown(EnterButton));
        // The token held by the screen leads to the account on the service's side, where the start
        // of play is recorded. That happens after the entry, so it needs its own wait.
        var account = Store.Accounts.Book.OwnerOf(Login.Token, global::Store.AccountBook.PlayKind)!;
        StepUntil(() => account.PlayingSince is not null, "the play-time timer's start");

        // Three more routes to the entry are tried after the player is in. The count must stay at
        // 1.
        Login.CheckAnti();
        Login.AntiAddictionCallBack(500, "again");
        Panel.EnterGame();
        Settle();
        Assert.Equal(1, Entered);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_login_screen_started_again_after_a_way_in_that_failed_lets_the_player_in_once_more()
    {
        Login.Init();
        Host.Step();
        RegisterInTheWindow("lantern_fan");
        EnterThroughTheRealNameCheck();
        StepUntil(() => Entered == 1, "the first entry");

        // The game scene could not be loaded: the start-up's retry updates again and starts the screen again.
        Login.Init();
        StepUntil(() => Shown(EnterButton), "the enter button again");
        // No real-name form is filled in this time: the service already holds the identity from
        // the first round, so the click leads to the entry by itself.
        Click(EnterButton.RectTransform);
        StepUntil(() => Entered == 2, "the second entry");
        // The new start allows one more entry, not unlimited ones, so these two calls must leave
        // the count at 2.
        Login.CheckAnti();
        Panel.EnterGame();
        Settle();

        Assert.Equal(2, Entered);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_remembered_user_logs_in_on_the_next_start_without_the_window_until_logged_out()
    {
        var (user, session) = Account("returning");
        // The session is written and saved before Restart, because Restart closes the settings and
        // the new screen reads them again from the file.
        Settings.SetString(TDSUser.SessionSetting, session);
        Settings.Save();
        Restart();

        Login.Init();
        StepUntil(() => Shown(EnterButton), "the remembered user");
        Assert.Equal(user, InitTapTapSDK.CurrentUser?.ObjectId);
        Assert.Null(LoginWindow.Shown);
        Assert.True(Shown(LogoutButton));

        Click(LogoutButton.RectTransform);
        StepUntil(() => Shown(LoginButton), "the logout");
        Assert.False(Shown(EnterButton));
        Assert.True(Shown(Licence.Transform), "the agreement must be reachable to log in again");
        Assert.False(Settings.HasKey(TDSUser.SessionSetting));
        // Logging out ends the session at the service too, not just on the device, so the old
        // token has no owner any more.
        Assert.Null(Store.Accounts.Book.OwnerOf(session, global::Store.AccountBook.SessionKind));

        // A further start shows that the logout lasts: with no stored session the screen goes back
        // to the login button.
        Restart();
        Login.Init();
        Settle();
        Assert.True(Shown(LoginButton) && !Shown(EnterButton));
    }

    [Fact]
    public void A_session_the_service_no_longer_knows_shows_the_login_button_and_is_forgotten()
    {
        Settings.SetString(TDSUser.SessionSetting, "made-up-session");
        Restart();

        Login.Init();
        Settle();

        Assert.True(Shown(LoginButton) && !Shown(EnterButton));
        // A session that the service rejects is dropped silently. The player simply sees the login
        // button, unlike the unreachable service, which brings up a notice.
        Assert.Null(NoticeText);
        Assert.False(Settings.HasKey(TDSUser.SessionSetting));
    }

    [Fact]
    public void Without_the_agreement_the_player_is_told_and_no_window_opens()
    {
        Login.Init();
        Host.Step();

        // The agreement toggle has not been clicked, which is the one step missing compared with
        // RegisterInTheWindow.
        Click(LoginButton.RectTransform);

        Assert.Equal(InitTapTapSDK.AgreeText, NoticeText);
        Assert.Null(LoginWindow.Shown);
    }

    /// <summary>
    /// Each row holds the way the login fails and the notice expected. Null means that no notice is
    /// shown, since the player cancelled on purpose.
    /// </summary>
    public static TheoryData<string, string?> Failures => new()
    {
        { "cancel", null },
        { "service down", InitTapTapSDK.LoginFailedText },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_login_shows_the_login_button_again_and_a_notice_unless_cancelled(string how, string? notice)
    {
        // The account exists and the password typed below is right, so the login can fail for no
        // reason but the one under test.
        Account("known");
        Login.Init();
        Host.Step();
        Click(Agree.RectTransform);
        Click(LoginButton.RectTransform);
        var window = LoginWindow.Shown!;
        TypeInto(window.Account, "known");
        TypeInto(window.Password, "secret-pass");
        // The service is stopped after the window has opened and before the button is pressed, so
        // it is the login request itself that finds nobody.
        if (how == "service down")
            Store.Dispose();
        // The task is taken before the click, because the window is no longer in LoginWindow.Shown
        // once the login has ended.
        var failure = window.Completion;

        Click((how == "cancel" ? window.CancelButton : window.LoginButton).RectTransform);
        StepUntil(() => failure.IsCompleted, "the login's end");

        var error = Assert.IsType<TapException>(failure.Exception?.InnerException);
        Assert.Equal(how == "cancel" ? 80002 : TapException.Unreachable, error.code);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        Assert.Equal(notice, NoticeText);
        Assert.True(Shown(LoginButton) && !Shown(EnterButton));
        Assert.Null(LoginWindow.Shown);
    }

    public static TheoryData<string, string, string, string> WindowLanguages => new()
    {
        { "zh-cn", LoginWindow.MissingText, "该账号已被注册", "账号或密码错误" },
        { "en-us", "Enter your account and password", "This account name is taken", "Wrong account name or password" },
        // A language the game has no texts of: the window stays Chinese, as the game does.
        { "fr-fr", LoginWindow.MissingText, "该账号已被注册", "账号或密码错误" },
    };

    [Theory]
    [MemberData(nameof(WindowLanguages))]
    public void The_login_window_tells_a_missing_field_a_taken_name_and_a_wrong_password_in_the_saved_language_and_stays_open(string language, string missing, string taken, string wrong)
    {
        // The language is saved before Login.Init and before the window is opened, so the window
        // is built with it.
        Settings.SetString(Varnock.Core.Localization.LanguageKey, language);
        // Registering the name at the service first makes the window's own registration of it fail
        // as taken.
        Account("taken");
        Login.Init();
        Host.Step();
        Click(Agree.RectTransform);
        Click(LoginButton.RectTransform);
        var window = LoginWindow.Shown!;

        Click(window.LoginButton.RectTransform);
        // Read straight after the click with no wait: an empty field is refused before the service
        // is asked.
        Assert.Equal(missing, window.Status.Text);
        TypeInto(window.Account, "taken");
        TypeInto(window.Password, "secret-pass");
        Click(window.RegisterButton.RectTransform);
        // The wait ends once the status is something other than the connecting text. It relies on
        // the click having put that text up already, otherwise the earlier missing-field message
        // would end it at once.
        StepUntil(() => window.Status.Text != WindowTexts.For(language).Connecting, "the refusal");

        Assert.Equal(taken, window.Status.Text);
        Assert.Same(window, LoginWindow.Shown);
        // "secret-pass" has 11 characters, so eleven stars show that the refusal kept the typed
        // password and that the label masks it.
        Assert.Equal(new string('*', 11), window.Password.TextLabel!.Text);
        window.Password.Text = "not-the-pass";
        Click(window.LoginButton.RectTransform);
        StepUntil(() => window.Status.Text != WindowTexts.For(language).Connecting, "the wrong password's answer");
        Assert.Equal(wrong, window.Status.Text);
        Assert.Same(window, LoginWindow.Shown);
        Assert.Null(NoticeText);
        // The same window is used for the right password, which proves that the refusals left it
        // usable.
        window.Password.Text = "secret-pass";
        Click(window.LoginButton.RectTransform);
        StepUntil(() => LoginWindow.Shown is null, "the login");
        Assert.True(Shown(EnterButton));
    }

    [Theory]
    [InlineData("zh-cn", "TapTap 登录")]
    [InlineData("en-us", "TapTap Login")]
    [InlineData("fr-fr", "TapTap 登录")]
    public void The_login_and_real_name_windows_are_written_in_the_saved_language(string language, string title)
    {
        Settings.SetString(Varnock.Core.Localization.LanguageKey, language);
        var say = WindowTexts.For(language);
        Assert.Equal(title, say.LoginTitle);
        Login.Init();
        Host.Step();
        Click(Agree.RectTransform);
        Click(LoginButton.RectTransform);
        // Superset passes when the window has further labels, so it checks that the listed texts
        // are present and not that they are the complete set.
        Assert.Superset(new HashSet<string> { say.LoginTitle, say.Account, say.Password, say.Login, say.Register, say.Cancel }, Texts(LoginWindow.Shown!.Root));
        // The window must be closed before LogIn starts the screen again with a remembered
        // session.
        LoginWindow.Shown!.CancelButton.Clicked.Invoke();

        LogIn("named");
        Click(EnterButton.RectTransform);
        StepUntil(() => RealNameWindow.Shown is not null, "the real-name window");
        var window = RealNameWindow.Shown!;
        Assert.Superset(new HashSet<string> { say.RealNameTitle, say.Explain, say.RealName, say.IdNumber, say.Submit, say.Cancel }, Texts(window.Root));
        TypeInto(window.PlayerName, "张小明");
        // The first 17 digits are those of the valid number used in EnterThroughTheRealNameCheck,
        // which ends in X. Ending in 1 makes the check character wrong.
        TypeInto(window.IdNumber, "110105194912310021");
        Click(window.SubmitButton.RectTransform);
        Assert.Equal(say.BadNumber, window.Status.Text);
        Assert.Empty(Errors);

        // Inactive labels are included, so a text counts even while its part of the window is
        // hidden.
        static HashSet<string> Texts(SceneObject root) => [.. root.GetComponentsInChildren<Label>(includeInactive: true).Select(l => l.Text)];
    }

    [Fact]
    public void A_bad_identity_number_is_refused_in_the_window_and_a_minor_gets_the_reminder_with_the_minutes_left()
    {
        LogIn("young");
        Click(EnterButton.RectTransform);
        StepUntil(() => RealNameWindow.Shown is not null, "the real-name window");
        var window = RealNameWindow.Shown!;
        TypeInto(window.PlayerName, "张小红");
        TypeInto(window.IdNumber, "110105201106010021");
        // The request count is taken before the bad number is sent. Finding it unchanged after the
        // wait shows that the window refuses the number without asking the service.
        var requests = Store.Log.Entries.Count;

        Click(window.SubmitButton.RectTransform);
        Settle(100);
        Assert.Equal(RealNameWindow.BadNumberText, window.Status.Text);
        Assert.Equal(requests, Store.Log.Entries.Count);

        // IdNumber adds the right check character, so the same window now accepts a number for a
        // player born on 1 June 2011.
        window.IdNumber.Text = IdNumber(new DateOnly(2011, 6, 1));
        Click(window.SubmitButton.RectTransform);
        StepUntil(() => Shown(Panel), "the health reminder");

        // The player is 15 on the pinned day, yet the expected value is 8, so Age does not hold
        // the years counted from the birth date.
        Assert.Equal(16 - 8, InitTapTapSDK.Age);
        Assert.Equal(global::Store.MinorPlayRule.Title, Panel.tile!.Text);
        // The clock stands at 20:30 and minors may play until 21:00, which leaves the 30 minutes
        // put into the text.
        Assert.Equal(global::Store.MinorPlayRule.CanPlayText.Replace("${remainTime}", "30"), Panel.content!.Text);
        Assert.False(Shown(Slider.Transform));
        Assert.Equal(0, Entered);
        Click(Panel.confrimBtn!.RectTransform);
        // The confirm button is pressed twice to show that the second press does not enter again.
        Click(Panel.confrimBtn!.RectTransform);
        Assert.Equal(1, Entered);
    }

    [Fact]
    public void A_minor_outside_the_hours_reads_the_rule_and_the_enter_button_comes_back()
    {
        var (user, session) = LogIn("late");
        // The identity is recorded at the service directly, so the check goes straight to the
        // reminder and the real-name window never opens. The player is 14 on the day set below.
        Assert.True(Store.Accounts.Book.RecordIdentity(Store.Accounts.Book.OwnerOf(session, global::Store.AccountBook.SessionKind)!, new DateOnly(2012, 1, 1), IdNumber(new DateOnly(2012, 1, 1))));
        // 28 December 2026 is a Monday, so both the day and the hour, 10:00, are outside the
        // permitted time.
        SetClock(new DateTimeOffset(2026, 12, 28, 10, 0, 0, TimeSpan.FromHours(8)));

        Click(EnterButton.RectTransform);
        StepUntil(() => Shown(Panel), "the health reminder");

        Assert.Null(RealNameWindow.Shown);
        Assert.Equal(global::Store.MinorPlayRule.ClosedText, Panel.content!.Text);
        // Outside the hours the same confirm button closes the reminder and gives the enter button
        // back instead of entering.
        Click(Panel.confrimBtn!.RectTransform);
        Assert.False(Shown(Panel));
        Assert.True(Shown(EnterButton));
        Assert.Equal(0, Entered);
        Assert.Equal(user, InitTapTapSDK.CurrentUser!.ObjectId);
    }

    public static TheoryData<string, bool, string, string> ReminderLanguages => new()
    {
        // the saved language, whether the clock is in the minors' hour, then the reminder's title and body
        { "zh-cn", true, "健康游戏提示", "您当前为未成年人账号，今日还可游戏30分钟。" },
        { "zh-cn", false, "健康游戏提示", "根据国家规定，未成年人仅可在周五、周六、周日和法定节假日的20时至21时进行游戏，当前时段无法进入游戏。" },
        { "en-us", true, "Play Time Reminder", "This is a minor's account. You can play for 30 more minutes today." },
        { "en-us", false, "Play Time Reminder", "By national rules, minors may play only from 20:00 to 21:00 on Fridays, Saturdays, Sundays and public holidays. The game cannot be entered now." },
        // A language the game has no texts of: the reminder stays Chinese, as the game does.
        { "fr-fr", true, "健康游戏提示", "您当前为未成年人账号，今日还可游戏30分钟。" },
    };

    [Theory]
    [MemberData(nameof(ReminderLanguages))]
    public void A_minors_health_reminder_is_written_in_the_saved_language(string language, bool inTheHour, string title, string body)
    {
        Settings.SetString(Varnock.Core.Localization.LanguageKey, language);
        // The account name takes the first two letters of the language, for example young_zh.
        var (_, session) = LogIn("young_" + language[..2]);
        Assert.True(Store.Accounts.Book.RecordIdentity(Store.Accounts.Book.OwnerOf(session, global::Store.AccountBook.SessionKind)!, new DateOnly(2012, 1, 1), IdNumber(new DateOnly(2012, 1, 1))));
        // The fixture's clock already stands at Friday 20:30, inside the hour, so it is moved just
        // for the closed cases.
        if (!inTheHour)
            SetClock(new DateTimeOffset(2026, 12, 28, 10, 0, 0, TimeSpan.FromHours(8)));

        Click(EnterButton.RectTransform);
        StepUntil(() => Shown(Panel), "the health reminder");

        Assert.Equal((title, body), (Panel.tile!.Text, Panel.content!.Text));
        Click(Panel.confrimBtn!.RectTransform);
        // One button has two outcomes: within the hour confirming enters the game, outside it the
        // count stays at 0.
        Assert.Equal(inTheHour ? 1 : 0, Entered);
    }

    /// <summary>
    /// The two statuses are produced differently: 503 is a fault injected for a single request, 202
    /// is an answer configured for this user that stays until the configuration is replaced.
    /// </summary>
    public static TheoryData<int> FailedChecks => new() { 503, 202 };

    [Theory]
    [MemberData(nameof(FailedChecks))]
    public void A_failed_play_time_check_tells_the_player_and_offers_the_button_again(int status)
    {
        // An adult is used so that the retry can go through to the entry without a reminder or a
        // real-name window in between.
        var (user, _) = LogInAdult("unlucky");
        var path = $"/anti-addiction/v1/clients/{ClientId}/users/{user}/playable";
        if (status == 503)
            Store.Faults.FailFirst(path, 1, 503);
        else
            Store.PlayTime.Config = new global::Store.PlayTimeConfig { Users = { [user] = new global::Store.PlayTimeAnswer { Status = 202 } } };

        Click(EnterButton.RectTransform);
        StepUntil(() => NoticeText is not null, "the notice");

        Assert.Equal(InitTapTapSDK.CheckFailedText, NoticeText);
        // While the notice is up, the enter button stays hidden. Closing the notice runs its
        // action, which brings the button back.
        Assert.False(Shown(EnterButton) || Shown(Panel) || Shown(Slider.Transform));
        CloseNotice();
        Assert.True(Shown(EnterButton));
        // Removes the configured 202 so that the second check succeeds. The 503 case needs no
        // repair, as its one failure is already used up.
        Store.PlayTime.Config = new global::Store.PlayTimeConfig();
        Click(EnterButton.RectTransform);
        StepUntil(() => Entered > 0, "the entry on retry");
    }

    [Fact]
    public void Other_callback_codes_change_nothing()
    {
        LogInAdult("calm");
        // What is visible is captured before the callbacks and compared as a whole afterwards.
        var before = (Shown(EnterButton), Shown(Slider.Transform), Shown(Panel));

        Login.AntiAddictionCallBack((int)InitTapTapSDK.TapTapAntiAddictionCallBackCode.Limited, "limited");
        Login.AntiAddictionCallBack((int)InitTapTapSDK.TapTapAntiAddictionCallBackCode.CloseOnProcessing, "closed");
        Settle(100);

        Assert.Equal(before, (Shown(EnterButton), Shown(Slider.Transform), Shown(Panel)));
        Assert.Equal(0, Entered);
        // No play-time question may have been sent either. Login requests do appear in the log, so
        // the entries are filtered by path.
        Assert.Equal(0, Store.Log.Entries.Count(e => e.Path.EndsWith("/playable")));
    }

    [Fact]
    public void A_failed_sdk_start_skips_the_remembered_user_and_offers_the_login()
    {
        var (_, session) = Account("remembered");
        Settings.SetString(TDSUser.SessionSetting, session);
        InitTapTapSDK.CLIENT_TOKEN = "";

        Login.Init();
        Settle();

        Assert.Equal(InitTapTapSDK.CrashText, NoticeText);
        Assert.True(Shown(LoginButton) && !Shown(EnterButton));
        // Account registers in the book without a request, so an empty log proves that the stored
        // session was not sent to the service.
        Assert.Empty(Store.Log.Entries);
        Assert.DoesNotContain(Lines, l => l.Text.Contains(ClientToken));
    }

    [Fact]
    public void A_remembered_user_the_service_cannot_be_asked_about_gets_the_network_notice()
    {
        var (_, session) = Account("offline");
        Settings.SetString(TDSUser.SessionSetting, session);
        // The account is made first and the service stopped afterwards, so the stored session is a
        // real one that merely cannot be confirmed.
        Store.Dispose();

        Login.Init();
        StepUntil(() => NoticeText is not null, "the notice");

        Assert.Equal(InitTapTapSDK.FetchFailedText, NoticeText);
        Assert.True(Shown(LoginButton) && !Shown(EnterButton));
        Assert.True(Settings.HasKey(TDSUser.SessionSetting), "an unreachable service is no reason to forget the player");
    }

    /// <summary>
    /// Starts the screen with a remembered session in place of the login window. The name must be
    /// new to this test's store, since Account throws when it is taken. The identity stays
    /// unrecorded, so entering would still ask for the real name.
    /// </summary>
    private (string User, string Session) LogIn(string name)
    {
        var made = Account(name);
        Settings.SetString(TDSUser.SessionSetting, made.Session);
        Login.Init();
        StepUntil(() => Shown(EnterButton), "the remembered user");
        return made;
    }

    /// <summary>
    /// Adds an identity born in 1990 at the service after the login, which spares the test the
    /// real-name window and the minors' reminder.
    /// </summary>
    private (string User, string Session) LogInAdult(string name)
    {
        var made = LogIn(name);
        var account = Store.Accounts.Book.OwnerOf(made.Session, global::Store.AccountBook.SessionKind)!;
        Store.Accounts.Book.RecordIdentity(account, new DateOnly(1990, 1, 1), IdNumber(new DateOnly(1990, 1, 1)));
        return made;
    }

    /// <summary>
    /// Changes the service's time and keeps the rest of its configuration, such as the client id
    /// and token. Call it before the click whose answer depends on the hour.
    /// </summary>
    private void SetClock(DateTimeOffset now)
    {
        var config = Store.Accounts.Book.Config;
        config.Now = now;
        Store.Accounts.Book.Config = config;
    }

    // The agreement ticked, the login window opened, a new account registered in it: the screen then offers the way in.
    private void RegisterInTheWindow(string account)
    {
        Click(Agree.RectTransform);
        Click(LoginButton.RectTransform);
        // Fails at once if no window opened, instead of running into a null window further down.
        var window = Assert.IsType<LoginWindow>(LoginWindow.Shown);
        TypeInto(window.Account, account);
        TypeInto(window.Password, "secret-pass");
        Click(window.RegisterButton.RectTransform);
        StepUntil(() => Shown(EnterButton), "the login");
    }

    // "进入游戏" pressed by a player not yet checked: the real-name window filled in with an adult's number and sent.
    private void EnterThroughTheRealNameCheck()
    {
        Click(EnterButton.RectTransform);
        StepUntil(() => RealNameWindow.Shown is not null, "the real-name window");
        var realName = RealNameWindow.Shown!;
        TypeInto(realName.PlayerName, "张小明");
        TypeInto(realName.IdNumber, "11010519491231002X");
        // Returns as soon as the form is sent. The caller waits for the entry itself, because the
        // answer arrives later.
        Click(realName.SubmitButton.RectTransform);
    }
}
