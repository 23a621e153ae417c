using System.Numerics;
using System.Text.Json.Nodes;
using Lantern;
using Lantern.Platform;
using Lantern.UI;
using TapSdk.Service;

namespace TapSdk.Windows;

/// <summary>
/// The login window: a modal card with the account and password boxes, "登录", "注册" and "取消" (in English
/// for an English game, <see cref="WindowTexts"/>).
/// A missing field, a wrong password, a refused registration (name taken, password too short) is told
/// inside the window, which stays open; a login ends the window with the user; an unreachable service or
/// "取消" end it with a <see cref="TapException"/>. While a request runs, the buttons do nothing.
/// </summary>
public sealed class LoginWindow
{
    public const string TitleText = "TapTap 登录";
    public const string LoginText = "登录";
    public const string RegisterText = "注册";
    public const string CancelText = "取消";
    public const string MissingText = "请输入账号和密码";
    public const string WaitText = "正在连接…";
    public const string WrongCredentialsText = "账号或密码错误";

    /// <summary>Above the game's panels, below the permission dialog.</summary>
    public const int SortingOrder = 20000;

    private static LoginWindow? _shown;
    private readonly TapService _service;
    private readonly TaskCompletionSource<TDSUser> _result = new();
    private readonly WindowTexts _say = WindowTexts.Current;
    private bool _busy;

    private LoginWindow(TapService service)
    {
        _service = service;
        var say = _say;
        Root = DialogKit.NewOverlay("Login Window", SortingOrder);
        var card = DialogKit.Card(Root, new Vector2(460, 540));
        DialogKit.Title(card, say.LoginTitle);
        Account = DialogKit.TextBox(DialogKit.FromTop(card, "Account", 128, new Vector2(380, 72)), say.Account, InputContentType.Standard, 32);
        Password = DialogKit.TextBox(DialogKit.FromTop(card, "Password", 218, new Vector2(380, 72)), say.Password, InputContentType.Password, 64);
        Status = DialogKit.Text(DialogKit.FromTop(card, "Status", 290, new Vector2(400, 64)), "", 24, DialogKit.Warning);
        LoginButton = DialogKit.Button(DialogKit.FromTop(card, "Login", 362, new Vector2(380, 76)), DialogKit.Red, say.Login);
        RegisterButton = DialogKit.Button(DialogKit.FromTop(card, "Register", 462, new Vector2(180, 64)), DialogKit.Slate, say.Register);
        RegisterButton.RectTransform.AnchoredPosition += new Vector2(-100, 0);
        CancelButton = DialogKit.Button(DialogKit.FromTop(card, "Cancel", 462, new Vector2(180, 64)), DialogKit.Slate, say.Cancel);
        CancelButton.RectTransform.AnchoredPosition += new Vector2(100, 0);
        LoginButton.Clicked.AddListener(() => _ = Engine.MainThread.Start(() => SubmitAsync("tap/v1/sessions")));
        RegisterButton.Clicked.AddListener(() => _ = Engine.MainThread.Start(() => SubmitAsync("tap/v1/accounts")));
        CancelButton.Clicked.AddListener(Cancel);
    }

    /// <summary>The window being shown, or null.</summary>
    public static LoginWindow? Shown
    {
        get => _shown is { Root.IsDestroyed: false } ? _shown : null;
        private set => _shown = value;
    }

    public SceneObject Root { get; }

    public InputField Account { get; }

    public InputField Password { get; }

    /// <summary>What the window tells the player (a missing field, a refusal, the wait).</summary>
    public Label Status { get; }

    public Button LoginButton { get; }

    public Button RegisterButton { get; }

    public Button CancelButton { get; }

    /// <summary>Ends with the logged-in user or a <see cref="TapException"/>.</summary>
    public Task<TDSUser> Completion => _result.Task;

    internal static LoginWindow Open(TapService service)
    {
        Shown?.Finish(() => Shown!._result.TrySetException(new TapException(TapException.LoginCancelled, "登录窗口被新的登录取代")));
        return Shown = new LoginWindow(service);
    }

    /// <summary>Closes the window being shown, as cancelled (a new start of the app).</summary>
    internal static void CloseShown()
    {
        if (_shown is { } window)
            window.Finish(() => window._result.TrySetException(new TapException(TapException.LoginCancelled, "登录窗口已关闭")));
    }

    private async Task SubmitAsync(string path)
    {
        if (_busy || _result.Task.IsCompleted)
            return;
        var account = Account.Text.Trim();
        var password = Password.Text;
        if (account.Length == 0 || password.Length == 0)
        {
            Status.Text = _say.Missing;
            return;
        }
        _busy = true;
        Status.Text = _say.Connecting;
        var answer = await _service.SendAsync(path, new JsonObject { ["account"] = account, ["password"] = password });
        _busy = false;
        if (_result.Task.IsCompleted)
            return;
        if (answer.Status is 200 or 201)
        {
            var user = TDSUser.FromAnswer(answer, answer.Text("session_token"));
            TDSUser.Remember(user);
            Finish(() => _result.TrySetResult(user));
        }
        else if (!answer.Reached)
            Finish(() => _result.TrySetException(new TapException(TapException.Unreachable, $"无法连接登录服务（{answer.Error}）")));
        // A wrong password is told in the window, which stays open for another try (or "取消").
        else if (answer.Status == 401 && path == "tap/v1/sessions")
            Status.Text = _say.WrongCredentials;
        else if (answer.Status is 400 or 409)
            Status.Text = _say.Refusal(answer);
        else
            Finish(() => _result.TrySetException(new TapException(TapException.Refused, $"登录服务拒绝了请求（HTTP {answer.Status}：{answer.Reason}）")));
    }

    private void Cancel()
    {
        if (!_busy)
            Finish(() => _result.TrySetException(new TapException(TapException.LoginCancelled, "登录已取消")));
    }

    private void Finish(Action end)
    {
        if (_shown == this)
            _shown = null;
        if (EngineObject.IsAlive(Root))
        {
            Root.SetActive(false);
            EngineObject.Destroy(Root);
        }
        end();
    }
}
