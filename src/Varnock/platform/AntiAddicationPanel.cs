using System.Globalization;
using System.Text.Json;
using Lantern;
using Lantern.UI;
using TapSdk.AntiAddiction;
using Varnock.Core;

namespace GamePlay.InitGameAndSDK;

/// <summary>
/// The health-reminder panel: shows the play-time answer and, when the player may play, enters the game
/// on confirm (at once for an unrestricted player). Closing it without entering shows the login screen's
/// enter-game button again. It enters at most once; later confirms are ignored.
/// </summary>
public sealed class AntiAddicationPanel : ScriptComponent
{
    public const string NoAgeTitle = "游戏健康提醒";
    public const string NoAgeText = "未检测道您的年龄信息，请重试";
    /// <summary>The notice when the play-time answer cannot be read, in the player's language.</summary>
    public static string UnreadableText => Localization.GetString("health.unreadable");
    public const string RemainMarker = "${remainTime}";

    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true };

    /// <summary>The title text.</summary>
    public Label? tile;

    /// <summary>The body text.</summary>
    public Label? content;

    /// <summary>Run when the player may enter.</summary>
    public Action? enterGameAction;

    public Button? confrimBtn;

    /// <summary>The login screen's enter-game button, shown again when the panel closes without entering.</summary>
    public Button? startGameBtn;

    private bool _entered;

    /// <summary>Shows the play-time answer <paramref name="json"/>; <paramref name="enter"/> runs when the player may enter.</summary>
    public void Show(string json, Action? enter)
    {
        SceneObject.SetActive(true);
        enterGameAction = enter;
        confrimBtn?.Clicked.RemoveAllListeners();
        if (!json.Contains("restrict_type", StringComparison.Ordinal))
        {
            SetTexts(FixedText.Of("health.noAgeTitle", NoAgeTitle), FixedText.Of("health.noAge", NoAgeText));
            confrimBtn?.Clicked.AddListener(Close);
            return;
        }
        if (Read(json) is not { } data)
        {
            Reject($"The play-time answer cannot be read: {json}");
            return;
        }
        switch (data.restrict_type, data.can_play)
        {
            case (1, true):
                SetTexts(data.title, (data.description ?? "").Replace(RemainMarker, data.remain_time.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
                confrimBtn?.Clicked.AddListener(EnterGame);
                break;
            case (1, false):
                SetTexts(data.title, data.description);
                confrimBtn?.Clicked.AddListener(Close);
                break;
            case (0, _):
                EnterGame();
                break;
            default:
                // An unknown restriction would leave the panel with a dead button: offer the enter button again.
                Reject($"The play-time answer has an unknown restrict_type {data.restrict_type}: {json}");
                break;
        }
    }

    /// <summary>Runs <see cref="enterGameAction"/> and starts the SDK's play-time timer; only the first call does anything.</summary>
    public void EnterGame()
    {
        SceneObject.SetActive(false);
        if (_entered)
            return;
        _entered = true;
        enterGameAction?.Invoke();
        AntiAddictionUIKit.EnterGame();
    }

    /// <summary>A new login screen (the way in before it failed): the next answer may enter again.</summary>
    internal void AllowNextEntry() => _entered = false;

    private void Awake() => SceneObject.SetActive(false);

    private void Close()
    {
        SceneObject.SetActive(false);
        if (IsAlive(startGameBtn))
            startGameBtn!.SceneObject.SetActive(true);
    }

    private void Reject(string diagnostic)
    {
        Log.PrintError(diagnostic);
        SceneObject.SetActive(false);
        PlayerNotice.Show(UnreadableText, Close);
    }

    private void SetTexts(string? title, string? body)
    {
        if (IsAlive(tile))
            tile!.Text = title ?? "";
        if (IsAlive(content))
            content!.Text = body ?? "";
    }

    private static AntiAddictionAPIResult.Data? Read(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<AntiAddictionAPIResult>(json, ReadOptions)?.data;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
