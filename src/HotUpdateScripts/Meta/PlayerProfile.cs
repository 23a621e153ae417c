using HotUpdateScripts.Meta.Save;

namespace HotUpdateScripts.Meta;

/// <summary>
/// The player's kept state while the game runs. Every change goes through a method here and raises
/// <see cref="Changed"/> once, after the change, which is what the saving listens to;
/// <see cref="Restart"/> (the player's data was deleted) raises <see cref="Restarted"/> instead.
/// </summary>
public sealed class PlayerProfile
{
    private SaveData _data;

    public PlayerProfile(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data.Copy();
    }

    /// <summary>Raised after each change.</summary>
    public event Action? Changed;

    /// <summary>Raised after <see cref="Restart"/>.</summary>
    public event Action? Restarted;

    public int Coins => _data.Coins;

    public int Fame => _data.Fame;

    public bool TutorialDone => _data.TutorialDone;

    public bool SoundOn => _data.SoundOn;

    public bool MusicOn => _data.MusicOn;

    /// <summary>Stamp of the last daily reward claimed; 0 when none was.</summary>
    public long LastDailyClaim => _data.LastDailyClaim;

    /// <summary>A copy of the state as it is now, to be written.</summary>
    public SaveData Snapshot() => _data.Copy();

    public void AddCoins(int coins)
    {
        if (coins < 0)
            throw new ArgumentOutOfRangeException(nameof(coins), coins, $"Coins to add must not be negative: {coins}.");
        if (coins == 0)
            return;
        _data.Coins = (int)Math.Min((long)_data.Coins + coins, int.MaxValue);
        Changed?.Invoke();
    }

    /// <summary>Takes <paramref name="coins"/> when the player has them; false, and nothing taken, otherwise.</summary>
    public bool Spend(int coins)
    {
        if (coins < 0)
            throw new ArgumentOutOfRangeException(nameof(coins), coins, $"Coins to spend must not be negative: {coins}.");
        if (coins > _data.Coins)
            return false;
        _data.Coins -= coins;
        Changed?.Invoke();
        return true;
    }

    public void SetSound(bool on) => Set(_data.SoundOn != on, () => _data.SoundOn = on);

    public void SetMusic(bool on) => Set(_data.MusicOn != on, () => _data.MusicOn = on);

    public void CompleteTutorial() => Set(!_data.TutorialDone, () => _data.TutorialDone = true);

    /// <summary>True once the red dot of <paramref name="key"/> was seen.</summary>
    public bool HasSeen(string key) => _data.Seen.Contains(key);

    /// <summary>Remembers that the red dot of <paramref name="key"/> was seen.</summary>
    public void MarkSeen(string key)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        Set(!_data.Seen.Contains(key), () => _data.Seen.Add(key));
    }

    /// <summary>Records a daily claim at <paramref name="stamp"/> paying <paramref name="coins"/>, as one change.</summary>
    public void RecordDailyClaim(long stamp, int coins)
    {
        if (coins < 0)
            throw new ArgumentOutOfRangeException(nameof(coins), coins, $"A daily reward must not be negative: {coins}.");
        _data.LastDailyClaim = stamp;
        _data.Coins = (int)Math.Min((long)_data.Coins + coins, int.MaxValue);
        Changed?.Invoke();
    }

    /// <summary>Starts over as a new player, without saving: the save files were deleted with the rest of the player's data.</summary>
    public void Restart()
    {
        _data = new SaveData();
        Restarted?.Invoke();
    }

    private void Set(bool differs, Action change)
    {
        if (!differs)
            return;
        change();
        Changed?.Invoke();
    }
}
