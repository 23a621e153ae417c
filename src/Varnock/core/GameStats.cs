using Lantern;

namespace Varnock.Core;

/// <summary>
/// Counts physics steps per second on the persistent object "GameStats". <see cref="FPS"/> reads the
/// count of the last completed one-second window plus the steps counted since it closed.
/// </summary>
public sealed class GameStats : ScriptComponent
{
    /// <summary>The start-up's debug switch, kept here for others to read.</summary>
    public static bool Debug;

    private static int _frames;
    private static int _backupFrames;
    private static float _timer = 1;
    private static long _totalFrames;

    /// <summary>Steps in the last second (see the class summary).</summary>
    public static float FPS => _backupFrames;

    /// <summary>Steps counted since the process started.</summary>
    public static long TotalFrames => _totalFrames;

    /// <summary>Creates the persistent object "GameStats" unless one exists.</summary>
    public static void Initialize()
    {
        if (SceneObject.Find("GameStats") is not null)
            return;
        var obj = new SceneObject("GameStats");
        obj.AddComponent<GameStats>();
        SceneObject.KeepAlive(obj);
    }

    private void FixedUpdate()
    {
        _frames++;
        _backupFrames++;
        _totalFrames++;
        _timer -= Lantern.Time.DeltaTime;
        if (_timer > 0)
            return;
        _backupFrames = _frames;
        _frames = 0;
        _timer = 1;
    }
}
