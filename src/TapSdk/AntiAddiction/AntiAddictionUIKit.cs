using System.Text.Json.Nodes;
using Lantern.Logging;
using TapSdk.Service;
using TapSdk.Windows;

namespace TapSdk.AntiAddiction;

/// <summary>
/// The anti-addiction module. <see cref="Startup"/> runs the real-name check for the logged-in user: when
/// the service already knows the user's age it issues the play token at once; otherwise the real-name
/// window asks for the name and identity number. Either way the callback hears 500 when the player is
/// admitted (9002 when the window was closed or the service could not be reached, after telling the player).
/// <see cref="EnterGame"/> and <see cref="LeaveGame"/> report the play-time timer's sessions.
/// </summary>
public static class AntiAddictionUIKit
{
    public const int LoginCode = 500;
    public const int CloseOnProcessingCode = 9002;

    private static Action<int, string>? _callback;
    private static AntiAddictionConfig? _config;
    private static string _userId = "";
    private static bool _playing;

    /// <summary>The age range of the current player (0, 8, 16, 18); -1 until the module has determined it.</summary>
    public static int AgeRange { get; private set; } = -1;

    /// <summary>The bearer of the play-time check; empty until the player is admitted.</summary>
    public static string CurrentToken { get; private set; } = "";

    /// <summary>Starts the module; <paramref name="callback"/> hears (code, message).</summary>
    public static void Init(AntiAddictionConfig config, Action<int, string> callback)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(callback);
        if (config.gameId.Length == 0)
            throw new ArgumentException("The anti-addiction configuration has no game id.", nameof(config));
        _config = config;
        _callback = callback;
    }

    /// <summary>Runs the real-name check for <paramref name="userId"/>, the logged-in user; answers through the callback.</summary>
    public static void Startup(string userId) => _ = Lantern.Engine.MainThread.Start(() => StartupAsync(userId));

    /// <summary>Starts the play-time timer: the service counts play from now.</summary>
    public static void EnterGame()
    {
        if (!_playing && Report("enter"))
            _playing = true;
    }

    /// <summary>Stops the play-time timer.</summary>
    public static void LeaveGame()
    {
        if (_playing && Report("leave"))
            _playing = false;
    }

    internal static void ForgetPlayer()
    {
        AgeRange = -1;
        CurrentToken = "";
        _userId = "";
        _playing = false;
    }

    internal static void Reset()
    {
        ForgetPlayer();
        _callback = null;
        _config = null;
    }

    /// <summary>Takes the service's answer to "startup" or "identity": the age range and the play token.</summary>
    internal static void Admit(string userId, ServiceAnswer answer)
    {
        _userId = userId;
        AgeRange = answer.Json["age_range"] is JsonValue age && age.TryGetValue<int>(out var range) ? range : -1;
        CurrentToken = answer.Text("token");
        Call(LoginCode, "实名认证通过");
    }

    internal static void Call(int code, string message) => _callback?.Invoke(code, message);

    private static async Task StartupAsync(string userId)
    {
        if (_config is null)
        {
            Log.Error("AntiAddictionUIKit.Startup was called before AntiAddictionUIKit.Init.");
            return;
        }
        var service = TapBootstrap.ServiceOrNull;
        if (service is null || TDSUser.Current is not { } user || user.ObjectId != userId)
        {
            var say = WindowTexts.Current;
            NoticeWindow.Show(say.RealNameTitle, say.LogInFirst);
            Call(CloseOnProcessingCode, $"the user '{userId}' is not the logged-in user");
            return;
        }
        var answer = await service.SendAsync(service.UserPath(userId, "startup"), bearer: user.Session);
        if (answer.Status == 200 && answer.Json["verified"] is JsonValue verified && verified.GetValue<bool>())
            Admit(userId, answer);
        else if (answer.Status == 200)
            RealNameWindow.Open(service, user);
        else
        {
            var say = WindowTexts.Current;
            NoticeWindow.Show(say.RealNameTitle, answer.Reached ? string.Format(System.Globalization.CultureInfo.InvariantCulture, say.VerifyRefused, say.Refusal(answer)) : say.Unreachable);
            Call(CloseOnProcessingCode, answer.Reached ? answer.Reason : answer.Error);
        }
    }

    // Fire and forget: a lost report costs the service one session, not the player's game.
    private static bool Report(string action)
    {
        var service = TapBootstrap.ServiceOrNull;
        if (service is null || CurrentToken.Length == 0)
            return false;
        var user = _userId;
        var token = CurrentToken;
        _ = Lantern.Engine.MainThread.Start(() => ReportAsync(service, user, action, token));
        return true;
    }

    private static async Task ReportAsync(TapService service, string user, string action, string token)
    {
        var answer = await service.SendAsync(service.UserPath(user, "play"), new JsonObject { ["action"] = action }, token);
        if (answer.Status != 200)
            Log.Warning($"The play-time timer's '{action}' for user {user} was not recorded: {answer.Reason}");
    }
}
