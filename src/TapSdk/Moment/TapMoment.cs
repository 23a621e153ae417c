using System.Text.Json.Nodes;
using Lantern;
using TapSdk.Windows;

namespace TapSdk.Moment;

/// <summary>
/// The moments module: the game's notices, fetched from the login service and shown in a small card.
/// The callback hears <see cref="FetchedCode"/> with the number of notices, <see cref="FailedCode"/> with
/// the reason, and <see cref="ClosedCode"/> when the card is closed.
/// </summary>
public static class TapMoment
{
    public const int FetchedCode = 20000;
    public const int FailedCode = 20100;
    public const int ClosedCode = 20200;

    public const string TitleText = "动态";
    public const string EmptyText = "暂时没有新的动态";

    private static Action<int, string>? _callback;

    /// <summary>The moments id given to <see cref="Init"/> (the client identifier), or null.</summary>
    public static string? ClientId { get; private set; }

    /// <summary>The notices fetched last.</summary>
    public static IReadOnlyList<(string Title, string Body)> Notices { get; private set; } = [];

    public static void Init(string clientId) => ClientId = clientId;

    public static void SetCallback(Action<int, string> callback) => _callback = callback;

    /// <summary>Fetches the notices; the callback hears how many there are.</summary>
    public static void FetchNotification() => _ = Engine.MainThread.Start(() => FetchAsync(null));

    /// <summary>Fetches the notices and shows them; the window is asked for in <paramref name="orientation"/>.</summary>
    public static void Open(ScreenOrientation orientation)
    {
        Application.Orientation = orientation;
        _ = Engine.MainThread.Start(() => FetchAsync(() =>
        {
            var say = Windows.WindowTexts.Current;
            var text = Notices.Count == 0 ? say.NoMoments : string.Join("\n\n", Notices.Select(n => $"【{n.Title}】{n.Body}"));
            NoticeWindow.Show(say.MomentsTitle, text, () => _callback?.Invoke(ClosedCode, "closed"));
        }));
    }

    internal static void Reset()
    {
        _callback = null;
        ClientId = null;
        Notices = [];
    }

    private static async Task FetchAsync(Action? then)
    {
        var service = TapBootstrap.ServiceOrNull;
        if (service is null || ClientId is null)
        {
            _callback?.Invoke(FailedCode, "the moments module was not started");
            return;
        }
        var answer = await service.SendAsync("tap/v1/moments/notices", get: true);
        if (answer.Status == 200 && answer.Json["notices"] is JsonArray list)
        {
            Notices = [.. list.OfType<JsonObject>().Select(n => ((string?)n["title"] ?? "", (string?)n["body"] ?? ""))];
            _callback?.Invoke(FetchedCode, Notices.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
            _callback?.Invoke(FailedCode, answer.Reason);
        then?.Invoke();
    }
}
