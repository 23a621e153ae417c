using Lantern;
using TapSdk.Service;
using TapSdk.Windows;

namespace TapSdk;

/// <summary>
/// A player's account. The logged-in player is remembered between starts as the session token in the
/// persistent settings (never the password); <see cref="GetCurrent"/> checks it with the login service.
/// </summary>
public sealed class TDSUser
{
    /// <summary>The persistent setting that holds the remembered session token.</summary>
    public const string SessionSetting = "TapSdk.TDSUser.session";

    private static TDSUser? _current;

    internal TDSUser(string objectId, string account, string session)
    {
        ObjectId = objectId;
        Account = account;
        Session = session;
    }

    /// <summary>The account's id at the login service.</summary>
    public string ObjectId { get; }

    /// <summary>The login name.</summary>
    public string Account { get; }

    internal string Session { get; }

    /// <summary>The user logged in during this run, or null.</summary>
    internal static TDSUser? Current => _current;

    /// <summary>
    /// The user remembered from an earlier login, checked with the service; null (no task) when nobody is
    /// remembered. The task's result is null when the service no longer knows the session.
    /// </summary>
    /// <exception cref="TapException">The SDK was not started; through the task: the service could not be reached.</exception>
    public static Task<TDSUser?>? GetCurrent()
    {
        var service = TapBootstrap.Service;
        var session = Settings.GetString(SessionSetting);
        return session.Length == 0 ? null : FetchAsync(service, session);
    }

    /// <summary>Opens the login window; the task ends with the user, or fails with a <see cref="TapException"/> (80002: cancelled).</summary>
    /// <exception cref="TapException">The SDK was not started.</exception>
    public static Task<TDSUser> LoginWithTapTap() => LoginWindow.Open(TapBootstrap.Service).Completion;

    /// <summary>Ends the session at the service and forgets the remembered user.</summary>
    /// <exception cref="TapException">Through the task: the service could not be reached (the user stays remembered).</exception>
    public static async Task Logout()
    {
        var service = TapBootstrap.Service;
        var session = Settings.GetString(SessionSetting);
        if (session.Length > 0)
        {
            var answer = await service.SendAsync("tap/v1/sessions/current/logout", bearer: session);
            if (!answer.Reached)
                throw new TapException(TapException.Unreachable, $"无法连接登录服务（{answer.Error}）");
        }
        Forget();
    }

    /// <summary>Makes <paramref name="user"/> the logged-in user and remembers its session.</summary>
    internal static void Remember(TDSUser user)
    {
        if (_current is { } before && before.ObjectId != user.ObjectId)
            AntiAddiction.AntiAddictionUIKit.ForgetPlayer();
        _current = user;
        Settings.SetString(SessionSetting, user.Session);
        Settings.Save();
    }

    /// <summary>Forgets the logged-in user of this run; the remembered session stays (a new start of the app).</summary>
    internal static void ForgetRun() => _current = null;

    internal static void Forget()
    {
        _current = null;
        AntiAddiction.AntiAddictionUIKit.ForgetPlayer();
        if (Settings.HasKey(SessionSetting))
        {
            Settings.DeleteKey(SessionSetting);
            Settings.Save();
        }
    }

    /// <summary>The user of a session answer ("user_id", "account").</summary>
    internal static TDSUser FromAnswer(ServiceAnswer answer, string session) => new(answer.Text("user_id"), answer.Text("account"), session);

    private static async Task<TDSUser?> FetchAsync(TapService service, string session)
    {
        var answer = await service.SendAsync("tap/v1/sessions/current", bearer: session, get: true);
        if (!answer.Reached)
            throw new TapException(TapException.Unreachable, $"无法连接登录服务（{answer.Error}）");
        if (answer.Status != 200)
        {
            Forget();
            return null;
        }
        var user = FromAnswer(answer, session);
        Remember(user);
        return user;
    }
}
