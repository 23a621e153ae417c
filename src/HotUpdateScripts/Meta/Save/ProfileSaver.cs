using GamePlay.Tool;

namespace HotUpdateScripts.Meta.Save;

/// <summary>
/// Saves the profile after each change through the queued writes of a <see cref="RoutinePool"/>:
/// <list type="number">
/// <item>a change queues a snapshot of the whole profile for the save file, replacing a snapshot still waiting (only the newest matters);</item>
/// <item>the pool hands it to <see cref="SaveFile.Write"/> in its next write step (at once for the first), and at quit or when the pool goes, everything still queued;</item>
/// <item>a write that fails is reported through the failure callback (once, until a write succeeds again); the next change tries again.</item>
/// </list>
/// </summary>
public sealed class ProfileSaver : IDisposable
{
    private readonly PlayerProfile _profile;
    private readonly SaveFile _file;
    private readonly RoutinePool _pool;
    private readonly Action<string> _failed;
    private bool _failing;

    /// <param name="profile">The state saved.</param>
    /// <param name="file">Where it is saved.</param>
    /// <param name="pool">The scene's queued writes.</param>
    /// <param name="failed">Told what failed when a write fails (the player is to be told).</param>
    public ProfileSaver(PlayerProfile profile, SaveFile file, RoutinePool pool, Action<string> failed)
    {
        _profile = profile ?? throw new ArgumentNullException(nameof(profile));
        _file = file ?? throw new ArgumentNullException(nameof(file));
        _pool = pool ?? throw new ArgumentNullException(nameof(pool));
        _failed = failed ?? throw new ArgumentNullException(nameof(failed));
        _profile.Changed += Queue;
    }

    /// <summary>Saves written so far by this saver.</summary>
    public int Written { get; private set; }

    /// <summary>Raised after each save reached the disk, with the state written.</summary>
    public event Action<SaveData>? Saved;

    /// <summary>Queues the profile as it is now (at quit, so the last state is written even without a change).</summary>
    public void Queue()
    {
        if (_pool.jsonWriteQueues.TryGetValue(_file.SavePath, out var waiting))
            waiting.writeList.Clear();
        _pool.Add(_file.SavePath, SaveCodec.Encode(_profile.Snapshot()), Write);
    }

    /// <summary>Drops the snapshots not written yet (the player's data was just deleted).</summary>
    public void Discard()
    {
        if (_pool.jsonWriteQueues.TryGetValue(_file.SavePath, out var waiting))
            waiting.writeList.Clear();
    }

    public void Dispose() => _profile.Changed -= Queue;

    private void Write(string path, byte[] bytes)
    {
        try
        {
            _file.Write(bytes);
        }
        catch (IOException e)
        {
            if (!_failing)
                _failed(e.Message);
            _failing = true;
            return;
        }
        _failing = false;
        Written++;
        Saved?.Invoke(SaveCodec.Decode(bytes));
    }
}
