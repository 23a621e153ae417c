using System.Text.Json;
using System.Text.Json.Serialization;
using HotUpdateScripts.Teahouse.State;

namespace HotUpdateScripts.Meta.Save;

/// <summary>
/// Everything the player keeps between runs, as written in the save file: the teahouse (coins, fame,
/// level, menu, furniture), the tutorial's state, the sound settings, the daily reward's last claim and
/// the red dots seen. <see cref="Coins"/> holds coins earned before the teahouse was first opened; they
/// go into it then. The language is not here: it is the framework's own persistent setting.
/// </summary>
public sealed class SaveData
{
    /// <summary>The layout of the file written by this game; a file of another layout is not read.</summary>
    public const int CurrentVersion = 1;

    [JsonPropertyName("version")]
    public int Version { get; set; } = CurrentVersion;

    [JsonPropertyName("coins")]
    public int Coins { get; set; }

    [JsonPropertyName("fame")]
    public int Fame { get; set; }

    [JsonPropertyName("tutorialDone")]
    public bool TutorialDone { get; set; }

    [JsonPropertyName("soundOn")]
    public bool SoundOn { get; set; } = true;

    [JsonPropertyName("musicOn")]
    public bool MusicOn { get; set; } = true;

    /// <summary>Time stamp (<c>TimeStamp.GetTimeStamp</c>) of the last daily reward claimed; 0 when none was.</summary>
    [JsonPropertyName("lastDailyClaim")]
    public long LastDailyClaim { get; set; }

    /// <summary>Keys of the red dots the player has seen, so they stay off.</summary>
    [JsonPropertyName("seen")]
    public List<string> Seen { get; set; } = [];

    /// <summary>The teahouse as last played; null before it was first opened.</summary>
    [JsonPropertyName("teahouse")]
    public TeahouseState? Teahouse { get; set; }

    /// <summary>What is wrong with these values for a save, or null when they can be played.</summary>
    public string? Problem()
    {
        if (Version != CurrentVersion)
            return $"layout version {Version}, not {CurrentVersion}";
        if (Coins < 0)
            return $"negative coins ({Coins})";
        if (Fame < 0)
            return $"negative fame ({Fame})";
        if (LastDailyClaim < 0)
            return $"negative daily claim stamp ({LastDailyClaim})";
        if (Seen is null || Seen.Any(k => string.IsNullOrWhiteSpace(k)))
            return "a seen red dot without a key";
        if (Teahouse is { } house && (house.Coins < 0 || house.Fame < 0 || house.Level < 1 || house.UnlockedRecipes is null || house.Furniture is null))
            return "a teahouse with negative coins or fame, no level, or without its menu or furniture";
        return null;
    }

    /// <summary>A deep copy, so a snapshot being written cannot change under the writer.</summary>
    public SaveData Copy() => new()
    {
        Version = Version,
        Coins = Coins,
        Fame = Fame,
        TutorialDone = TutorialDone,
        SoundOn = SoundOn,
        MusicOn = MusicOn,
        LastDailyClaim = LastDailyClaim,
        Seen = [.. Seen],
        Teahouse = Teahouse is null ? null : JsonSerializer.Deserialize<TeahouseState>(JsonSerializer.SerializeToUtf8Bytes(Teahouse)),
    };
}
