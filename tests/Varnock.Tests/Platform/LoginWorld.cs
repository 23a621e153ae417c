using System.Diagnostics;
using System.Numerics;
using GamePlay.InitGameAndSDK;
using Lantern;
using Lantern.IO;
using Lantern.UI;
using Store;
using TapSdk;
using Varnock.Tests.Gameplay;
using Varnock.Tests.Harbor;
using Varnock.Tests.Startup;

namespace Varnock.Tests.Platform;

/// <summary>
/// A login screen against the real login service on loopback: the store with its accounts in a temporary
/// data folder (clock pinned at Friday 20:30 in China), the content's notice panel, the screen's buttons,
/// agreement toggle, progress indicator and health-reminder panel, and the component wired to them.
/// </summary>
public abstract class LoginWorld : PanelTest
{
    protected const string ClientId = "lanternclient00001";
    protected const string ClientToken = "test-client-token-0123456789abcdefghijkl";

    /// <summary>Friday 2026-12-25, 20:30 in China.</summary>
    protected static readonly DateTimeOffset FridayEvening = new(2026, 12, 25, 20, 30, 0, TimeSpan.FromHours(8));

    private readonly TempDir _dir = new();

    protected LoginWorld(bool debug = false)
    {
        DataFolders.PersistentPath = Path.Combine(_dir.Path, "persistent");
        Settings.Close();
        TapBootstrap.Reset();
        InitTapTapSDK.ForgetCurrentUser();
        Directory.CreateDirectory(Path.Combine(_dir.Path, "served"));
        Store = StoreServer.Start(Path.Combine(_dir.Path, "served"));
        Store.Accounts.Book.Config = new AccountConfig
        {
            ClientId = ClientId, ClientToken = ClientToken, Now = FridayEvening, Pbkdf2Iterations = 1000,
        };
        Store.KeepAccountsIn(Path.Combine(_dir.Path, "data"));
        InitTapTapSDK.CLIENT_ID = ClientId;
        InitTapTapSDK.CLIENT_TOKEN = ClientToken;
        InitTapTapSDK.SERVER_URL = Store.BaseUrl;
        InitTapTapSDK.ANTI_ADDICTION_URL = Store.BaseUrl;

        StartupTexts.Use();
        _debug = debug;
        BuildScreen();
    }

    private readonly bool _debug;

    /// <summary>A new start of the app: a clean engine and SDK, the settings read again from their file, the screen built anew.</summary>
    protected void Restart()
    {
        var (errors, exceptions) = (Engine.ErrorHandler, Engine.ExceptionHandler);
        Engine.Reset();
        (Engine.ErrorHandler, Engine.ExceptionHandler) = (errors, exceptions);
        Screen.SetSize(540, 960);
        TapBootstrap.Reset();
        InitTapTapSDK.ForgetCurrentUser();
        Settings.Close();
        NewEventSystem();
        Entered = 0;
        BuildScreen();
    }

    private void BuildScreen()
    {
        new SceneObject("GlobalSymbol").AddComponent<GlobalSymbol>().isDebug = _debug;
        Notice = Prefabs.Build(ContentPrefabs.NoticePanel).GetComponent<NoticePanel>()!;
        var screen = NewCanvas("Login Screen");
        EnterButton = ButtonBox(screen, "Enter", 120, 200, 300, 80);
        LoginButton = ButtonBox(screen, "Login", 120, 300, 300, 80);
        LogoutButton = ButtonBox(screen, "Logout", 380, 40, 140, 50);
        Slider = Box(screen, "Slider", 70, 120, 400, 30).SceneObject;
        Licence = Box(screen, "Licence", 70, 400, 400, 50).SceneObject;
        Agree = Box(Licence.AddComponent<RectTransform>(), "Toggle", 0, 0, 50, 50).SceneObject.AddComponent<Toggle>();
        Agree.TargetGraphic = Agree.SceneObject.AddComponent<Image>();

        var panelCanvas = NewCanvas("Health Panel", 900);
        Panel = panelCanvas.SceneObject.AddComponent<AntiAddicationPanel>();
        Panel.tile = Box(panelCanvas, "Title", 70, 700, 400, 60).SceneObject.AddComponent<Label>();
        Panel.content = Box(panelCanvas, "Content", 70, 450, 400, 200).SceneObject.AddComponent<Label>();
        Panel.confrimBtn = ButtonBox(panelCanvas, "Confirm", 170, 300, 200, 70);
        Panel.startGameBtn = EnterButton;

        var login = new SceneObject("Login");
        login.SetActive(false);
        Login = login.AddComponent<InitTapTapSDK>();
        Login.slider = Slider;
        Login.loginBtn = LoginButton;
        Login.enterGameBtn = EnterButton;
        Login.loginOutBtn = LogoutButton;
        Login.antiAddicationPanel = Panel;
        Login.isAgree = Agree;
        Login.licence = Licence;
        Login.loadGameScene += () => Entered++;
        login.SetActive(true);
        Host.Step();
    }

    public override void Dispose()
    {
        TapBootstrap.Reset();
        Store.Dispose();
        StartupTexts.Forget();
        Settings.Close();
        DataFolders.ResetOverrides();
        base.Dispose();
        _dir.Dispose();
    }

    protected StoreServer Store { get; }

    protected InitTapTapSDK Login { get; private set; } = null!;

    protected NoticePanel Notice { get; private set; } = null!;

    protected AntiAddicationPanel Panel { get; private set; } = null!;

    protected Button EnterButton { get; private set; } = null!;

    protected Button LoginButton { get; private set; } = null!;

    protected Button LogoutButton { get; private set; } = null!;

    protected SceneObject Slider { get; private set; } = null!;

    protected SceneObject Licence { get; private set; } = null!;

    protected Toggle Agree { get; private set; } = null!;

    /// <summary>How often <see cref="InitTapTapSDK.loadGameScene"/> was raised.</summary>
    protected int Entered { get; set; }

    /// <summary>The notice's text while it is shown, else null.</summary>
    protected string? NoticeText => Notice.SceneObject.ActiveSelf ? Notice.msg!.Text : null;

    /// <summary>Steps frames until <paramref name="done"/> holds (the service answers on other threads).</summary>
    protected void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException($"Waited 20 s for {what}.");
            Host.Step();
            Thread.Sleep(2);
        }
        Host.Step(2);
    }

    /// <summary>Steps frames for <paramref name="milliseconds"/> of real time: long enough for any answer on loopback.</summary>
    protected void Settle(int milliseconds = 300)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    protected static bool Shown(Component control) => control.SceneObject.ActiveInHierarchy;

    /// <summary>Closes the notice with its button (it runs the notice's action).</summary>
    protected void CloseNotice()
    {
        Host.Step(15);
        Click(Notice.closeBtn!.RectTransform);
    }

    /// <summary>Types into <paramref name="field"/> as a player would: a click, the text, Enter.</summary>
    protected void TypeInto(InputField field, string text)
    {
        Click(field.RectTransform);
        Pointer.Type(text);
        Pointer.Tap(Key.Enter);
    }

    /// <summary>Registers an account at the service directly; its user id and session token.</summary>
    protected (string User, string Session) Account(string name, string password = "secret-pass") =>
        Store.Accounts.Book.Register(name, password) is { } made ? (made.Account.UserId, made.Session) : throw new InvalidOperationException($"'{name}' is taken");

    /// <summary>An identity number born on <paramref name="birth"/> with the right check character.</summary>
    protected static string IdNumber(DateOnly birth)
    {
        var first = "110105" + birth.ToString("yyyyMMdd") + "123";
        return first + ResidentId.CheckCharacter(first + "0");
    }

    protected static Vector2 Centre(RectTransform rect) => ScreenRect(rect).Center;
}
