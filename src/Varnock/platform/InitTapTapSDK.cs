using System.Collections;
using Lantern;
using Lantern.Networking;
using Lantern.UI;
using TapSdk;
using TapSdk.Analytics;
using TapSdk.AntiAddiction;
using TapSdk.Moment;
using Varnock.Core;

namespace GamePlay.InitGameAndSDK;

/// <summary>
/// The start-up scene's login screen. When created it adds <see cref="Init"/> to the start-up screen's
/// <c>onUpdateDone</c>. Then, in order:
/// <list type="number">
/// <item><see cref="Init"/>: starts the SDK, looks up the remembered user, shows the login or the enter-game button;</item>
/// <item>the login button logs in through the SDK's window (the agreement ticked first);</item>
/// <item>the enter-game button runs the real-name check when the age is unknown, then the play-time check;</item>
/// <item>the health-reminder panel shows the answer and, when the player may play, <see cref="loadGameScene"/> is raised, once.</item>
/// </list>
/// With the debug switch on (<see cref="GlobalSymbol.isDebug"/>) the SDK is not started and the
/// enter-game button enters at once. The client settings are set by the app, never written in code.
/// </summary>
public sealed class InitTapTapSDK : ScriptComponent
{
    public const string CrashText = "游戏崩溃了，请退出后重试";
    public const string FetchFailedText = "网络异常，请重试";
    public const string AgreeText = "请阅读并同意用户协议";
    public const string LoginFailedText = "你在登录时发生了异常，请重试";
    public const string LogoutFailedText = "您在退出时发生了异常，请重试";
    public const string CheckFailedText = "网络异常,请重试";

    /// <summary>The live component, or null when none exists.</summary>
    public static InitTapTapSDK? Instance;

    /// <summary>Shown while the play-time check runs.</summary>
    public SceneObject? slider;

    public Button? loginBtn;
    public Button? enterGameBtn;
    public Button? loginOutBtn;

    public AntiAddicationPanel? antiAddicationPanel;

    /// <summary>The player's tick for the user agreement.</summary>
    public Toggle? isAgree;

    /// <summary>The agreement area (the toggle and its text).</summary>
    public SceneObject? licence;

    private string _token = "";
    private bool _entering;
    private bool _checking;

    /// <summary>Raised when the player may enter the game.</summary>
    public event Action? loadGameScene;

    /// <summary>The codes the anti-addiction module calls back with.</summary>
    public enum TapTapAntiAddictionCallBackCode
    {
        Login = 500,
        LoginOut = 1000,
        SwitchAccount = 1001,
        Limited = 1030,
        TimeLimited = 1050,
        CloseOnProcessing = 9002,
    }

    /// <summary>The game's client identifier (a setting of the deployment).</summary>
    public static string CLIENT_ID { get; set; } = "";

    /// <summary>The client token issued with <see cref="CLIENT_ID"/> (a setting; never logged).</summary>
    public static string CLIENT_TOKEN { get; set; } = "";

    /// <summary>The login service's address (a setting).</summary>
    public static string SERVER_URL { get; set; } = "";

    /// <summary>The anti-addiction service's address, ending in "/" (a setting).</summary>
    public static string ANTI_ADDICTION_URL { get; set; } = "";

    /// <summary>The logged-in player; set by the login and the remembered-user lookup, never cleared.</summary>
    public static TDSUser? CurrentUser { get; private set; }

    /// <summary>The current player's age range; -1 until it has been determined.</summary>
    public static int Age => AntiAddictionUIKit.AgeRange;

    /// <summary>The anti-addiction token sent with the last play-time check.</summary>
    public string Token => _token;

    public static void SetTapMountCallBack(Action<int, string> callback) => TapMoment.SetCallback(callback);

    public static void FetchNotice() => TapMoment.FetchNotification();

    public static void OpenTapMoment() => TapMoment.Open(ScreenOrientation.Portrait);

    /// <summary>Starts the SDK's play-time timer.</summary>
    public static void EnterGame() => AntiAddictionUIKit.EnterGame();

    /// <summary>Stops the SDK's play-time timer.</summary>
    public static void ResumeGame() => AntiAddictionUIKit.LeaveGame();

    public static void TrackEvent(string eventName, string properties) => TapDB.TrackEvent(eventName, properties);

    private void Awake()
    {
        Application.TargetFrameRate = 60;
        Instance = this;
        if (SceneObject.FindObjectOfType<UpdateScreen>(includeInactive: true) is { } screen)
            screen.onUpdateDone += Init;
        Hide();
    }

    private void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Starts the login screen (the update flow is done).</summary>
    public void Init() => Run(InitAsync);

    /// <summary>The login button: the SDK's login window, once the agreement is ticked.</summary>
    public void Login() => Run(LoginAsync);

    /// <summary>The log-out button.</summary>
    public void LoginOut() => Run(LoginOutAsync);

    /// <summary>The enter-game button: debug entry, the real-name check, or the play-time check.</summary>
    public void CheckAnti()
    {
        if (_entering || _checking)
            return;
        if (IsDebug)
        {
            Enter();
            return;
        }
        if (CurrentUser is null)
            return;
        if (AntiAddictionUIKit.AgeRange == -1)
        {
            AntiAddictionUIKit.Startup(CurrentUser.ObjectId);
            return;
        }
        StartRoutine(CheckPlayable());
    }

    /// <summary>The anti-addiction module's answers: 500 (admitted) starts the play-time check, others change nothing.</summary>
    public void AntiAddictionCallBack(int code, string message)
    {
        if (code == (int)TapTapAntiAddictionCallBackCode.Login && !_entering && !_checking && IsAlive(this))
            StartRoutine(CheckPlayable());
    }

    /// <summary>Forgets the logged-in player, as a new process would (tests).</summary>
    internal static void ForgetCurrentUser() => CurrentUser = null;

    // The screen is touched after each await: the continuations must come back to the main thread's
    // frame whatever context the caller had (a test driving the buttons between frames, say).
    private void Run(Func<Task> body) => TaskFaults.ReportFailure(Engine.MainThread.Start(body), this);

    private static bool IsDebug => GlobalSymbol.Instance is { isDebug: true };

    private async Task InitAsync()
    {
        // A way in that failed (the package or its scene could not be loaded) is followed by a new update, which
        // starts the screen again: its button must lead in once more.
        _entering = false;
        if (IsAlive(antiAddicationPanel))
            antiAddicationPanel!.AllowNextEntry();
        Hide();
        if (IsDebug)
        {
            Show(enterGameBtn);
            Wire();
            return;
        }
        Wire();
        if (!InitConfig())
        {
            // The SDK cannot be asked for a remembered user: offer the login, which tells what fails.
            ShowLoggedOut();
            return;
        }
        Task<TDSUser?>? remembered;
        try
        {
            remembered = TDSUser.GetCurrent();
        }
        catch (TapException e)
        {
            Log.PrintError($"The remembered user cannot be asked for: {e.Message}");
            remembered = null;
        }
        if (remembered is null)
        {
            ShowLoggedOut();
            return;
        }
        await FetchTdsUserData(remembered);
        if (!IsAlive(this))
            return;
        if (CurrentUser is not null)
            ShowLoggedIn();
        else
            ShowLoggedOut();
    }

    private async Task FetchTdsUserData(Task<TDSUser?> remembered)
    {
        try
        {
            if (await remembered is { } user)
                CurrentUser = user;
        }
        catch (Exception e)
        {
            Log.PrintWarning($"The remembered user could not be fetched: {e.Message}");
            PlayerNotice.Show(FixedText.Of("login.notice.fetchFailed", FetchFailedText));
        }
    }

    private bool InitConfig()
    {
        try
        {
            var config = new TapConfig.Builder()
                .ClientToken(CLIENT_TOKEN)
                .ClientID(CLIENT_ID)
                .ServerURL(SERVER_URL)
                .RegionType(RegionType.CN)
                .TapDBConfig(true, null, null, true)
                .Language(FixedText.PlayerLanguage)
                .ConfigBuilder();
            TapBootstrap.Init(config);
            AntiAddictionUIKit.Init(new AntiAddictionConfig { gameId = CLIENT_ID, useTapLogin = false, showSwitchAccount = true }, AntiAddictionCallBack);
            TapMoment.Init(CLIENT_ID);
            return true;
        }
        catch (Exception e)
        {
            Log.PrintError($"The TapTap SDK could not be started: {e.Message}");
            PlayerNotice.Show(FixedText.Of("login.notice.crash", CrashText));
            return false;
        }
    }

    private async Task LoginAsync()
    {
        if (!IsAlive(isAgree) || !isAgree!.IsOn)
        {
            PlayerNotice.Show(FixedText.Of("login.notice.agree", AgreeText));
            return;
        }
        try
        {
            CurrentUser = await TDSUser.LoginWithTapTap();
            if (IsAlive(this))
                ShowLoggedIn();
        }
        catch (TapException e)
        {
            if (!IsAlive(this))
                return;
            if (e.code != TapException.LoginCancelled)
            {
                Log.PrintWarning($"TapTap login failed ({e.code}): {e.Message}");
                PlayerNotice.Show(FixedText.Of("login.notice.loginFailed", LoginFailedText));
            }
            Show(loginBtn);
            Show(enterGameBtn, false);
        }
    }

    private async Task LoginOutAsync()
    {
        try
        {
            await TDSUser.Logout();
        }
        catch (Exception e)
        {
            Log.PrintWarning($"TapTap logout failed: {e.Message}");
            PlayerNotice.Show(FixedText.Of("login.notice.logoutFailed", LogoutFailedText));
            return;
        }
        AntiAddictionUIKit.LeaveGame();
        TapDB.ClearUser();
        if (IsAlive(this))
            ShowLoggedOut();
    }

    private IEnumerator CheckPlayable()
    {
        _checking = true;
        ShowObject(slider, true);
        Show(enterGameBtn, false);
        ScreenLog("Start Check AntiAddication");
        _token = AntiAddictionUIKit.CurrentToken;
        var url = ANTI_ADDICTION_URL + "anti-addiction/v1/clients/" + CLIENT_ID + "/users/" + CurrentUser!.ObjectId + "/playable";
        using var request = WebRequest.PostForm(url, []);
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Authorization", _token);
        // The reminder's title and body are the service's own texts: it writes them in the player's language
        // when it knows that language, and in Chinese otherwise.
        if (FixedText.PlayerLanguage is { Length: > 0 } language)
            request.SetRequestHeader("Accept-Language", language);
        yield return request.Send();
        ScreenLog("请求结束");
        ScreenLog(string.IsNullOrEmpty(request.Error) ? "True" : "False");
        _checking = false;
        ShowObject(slider, false);
        if (!string.IsNullOrEmpty(request.Error))
        {
            ScreenLog("网络错误");
            PlayerNotice.Show(FixedText.Of("login.notice.checkFailed", CheckFailedText), () => Show(enterGameBtn));
            yield break;
        }
        ScreenLog("请求成功");
        if (request.ResponseCode != 200)
        {
            // A success without the answer's status would leave the player with no button at all.
            Log.PrintWarning($"The play-time check answered HTTP {request.ResponseCode} instead of 200.");
            PlayerNotice.Show(FixedText.Of("login.notice.checkFailed", CheckFailedText), () => Show(enterGameBtn));
            yield break;
        }
        TapDB.SetUser(CurrentUser.ObjectId);
        ScreenLog(request.Text);
        if (IsAlive(antiAddicationPanel))
            antiAddicationPanel!.Show(request.Text, Enter);
        else
            Log.PrintError("The login screen has no health-reminder panel to show the play-time answer in.");
    }

    // Entering happens once: the scene must never be loaded twice.
    private void Enter()
    {
        if (_entering)
            return;
        _entering = true;
        Show(enterGameBtn, false);
        loadGameScene?.Invoke();
    }

    private void Wire()
    {
        loginBtn?.Clicked.RemoveListener(Login);
        loginBtn?.Clicked.AddListener(Login);
        loginOutBtn?.Clicked.RemoveListener(LoginOut);
        loginOutBtn?.Clicked.AddListener(LoginOut);
        enterGameBtn?.Clicked.RemoveListener(CheckAnti);
        enterGameBtn?.Clicked.AddListener(CheckAnti);
    }

    private void ShowLoggedIn()
    {
        Show(loginBtn, false);
        ShowObject(licence, false);
        Show(enterGameBtn);
        Show(loginOutBtn);
    }

    private void ShowLoggedOut()
    {
        Show(enterGameBtn, false);
        Show(loginOutBtn, false);
        Show(loginBtn);
        ShowObject(licence, true);
    }

    private void Hide()
    {
        Show(loginBtn, false);
        Show(enterGameBtn, false);
        Show(loginOutBtn, false);
        ShowObject(slider, false);
        ShowObject(licence, false);
    }

    private static void ScreenLog(string line) => LogTool.Instance.LogToScreen(line, "AntiAddiction", "#ffffff");

    private static void Show(Component? control, bool shown = true)
    {
        if (IsAlive(control))
            control!.SceneObject.SetActive(shown);
    }

    private static void ShowObject(SceneObject? obj, bool shown)
    {
        if (IsAlive(obj))
            obj!.SetActive(shown);
    }
}
