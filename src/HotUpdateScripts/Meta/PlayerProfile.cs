using HotUpdateScripts.Meta.Save;
using HotUpdateScripts.Teahouse.State;

namespace HotUpdateScripts.Meta;

/// <summary>
/// The player's kept state while the game runs. Every change goes through a method here and raises
/// <see cref="Changed"/> once, after the change, which is what the saving listens to;
/// <see cref="Restart"/> (the player's data was deleted) raises <see cref="Restarted"/> instead.
/// Once the teahouse is attached (<see cref="Attach"/>) the coins are the teahouse's, and its changes are
/// the profile's changes too.
/// </summary>
public sealed class PlayerProfile
{
    private SaveData _data;
    private TeahouseState? _house;

    public PlayerProfile(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data.Copy();
    }

    /// <summary>Raised after each change.</summary>
    public event Action? Changed;

    /// <summary>Raised after <see cref="Restart"/>.</summary>
    public event Action? Restarted;

    public int Coins => _house?.Coins ?? _data.Coins;

    public int Fame => _house?.Fame ?? _data.Fame;

    /// <summary>
    /// The teahouse to open the game on: a copy of the attached one when the game scene is entered again
    /// (after the festival), else the saved one; null before it was first opened.
    /// </summary>
    public TeahouseState? SavedTeahouse => _house is null ? _data.Teahouse : new SaveData { Teahouse = _house }.Copy().Teahouse;

    public bool TutorialDone => _data.TutorialDone;

    public bool SoundOn => _data.SoundOn;

    public bool MusicOn => _data.MusicOn;

    /// <summary>Stamp of the last daily reward claimed; 0 when none was.</summary>
    public long LastDailyClaim => _data.LastDailyClaim;

    /// <summary>A copy of the state as it is now, to be written.</summary>
    public SaveData Snapshot()
    {
        var copy = _data.Copy();
        if (_house is not null)
            copy.Teahouse = new SaveData { Teahouse = _house }.Copy().Teahouse;
        return copy;
    }

    /// <summary>
    /// Makes <paramref name="house"/> the player's teahouse (the one the game opened on): from now on the
    /// coins are its coins, and each of its changes is saved. Coins the profile held without a teahouse go into it.
    /// </summary>
    public void Attach(TeahouseState house)
    {
        ArgumentNullException.ThrowIfNull(house);
        if (_house is not null)
            _house.Changed -= Relay;
        _house = house;
        _house.Changed += Relay;
        var loose = _data.Coins;
        _data.Coins = 0;
        _data.Teahouse = null;
        if (loose > 0)
            house.AddCoins(loose);
        else
            Changed?.Invoke();
    }

    public void AddCoins(int coins)
    {
        if (coins < 0)
            throw new ArgumentOutOfRangeException(nameof(coins), coins, $"Coins to add must not be negative: {coins}.");
        if (coins == 0)
            return;
        if (_house is not null)
        {
            _house.AddCoins(coins);
            return;
        }
        _data.Coins = (int)Math.Min((long)_data.Coins + coins, int.MaxValue);
        Changed?.Invoke();
    }

    /// <summary>Takes <paramref name="coins"/> when the player has them; false, and nothing taken, otherwise.</summary>
    public bool Spend(int coins)
    {
        if (coins < 0)
            throw new ArgumentOutOfRangeException(nameof(coins), coins, $"Coins to spend must not be negative: {coins}.");
        if (_house is not null)
            return _house.Spend(coins);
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
        if (_house is not null && coins > 0)
        {
            // The teahouse's change is this change: one save.
            _house.AddCoins(coins);
            return;
        }
        _data.Coins = (int)Math.Min((long)_data.Coins + coins, int.MaxValue);
        Changed?.Invoke();
    }

    /// <summary>Starts over as a new player, without saving: the save files were deleted with the rest of the player's data.</summary>
    public void Restart()
    {
        _data = new SaveData();
        if (_house is not null)
            _house.Changed -= Relay;
        _house = null;
        Restarted?.Invoke();
    }

    private void Relay() => Changed?.Invoke();

    private void Set(bool differs, Action change)
    {
        if (!differs)
            return;
        change();
        Changed?.Invoke();
    }
}
