/*
 * Checks how changes to a player profile reach the save file through a saver that queues its
 * writes on a routine pool. Each test changes a real profile, moves the engine on by hand with
 * Engine.Step or quits, then reads the file back through SaveFile. Failure messages go into a list
 * instead of a log, so a test can count them.
 */
using GamePlay.Tool;
using HotUpdateScripts.Meta;
using HotUpdateScripts.Meta.Save;
using Lantern;

namespace HotUpdateScripts.Tests.Meta;

public sealed class ProfileSaverTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly RoutinePool _pool;
    private readonly List<string> _failures = [];

    public ProfileSaverTests()
    {
        // The engine's state is static and shared between tests, so it is reset before the pool's
        // scene object is created, and again in Dispose.
        Engine.Reset();
        _pool = new SceneObject("Saving").AddComponent<RoutinePool>();
    }

    public void Dispose()
    {
        Engine.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void Each_change_is_saved_through_the_queue_and_changes_of_one_frame_write_only_the_newest()
    {
        var file = new SaveFile(_folder.Path);
        var profile = new PlayerProfile(new SaveData());
        using var saver = new ProfileSaver(profile, file, _pool, _failures.Add);

        profile.AddCoins(5);
        Assert.Equal(5, file.Load().Data.Coins);
        profile.AddCoins(1);
        profile.SetMusic(false);
        profile.MarkSeen("daily");
        Assert.Equal(5, file.Load().Data.Coins);

        // Three changes wait here, yet Written ends at 2: one write for the first 5 coins and one
        // for the newest state.
        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);

        var saved = file.Load().Data;
        Assert.Equal((6, false, "daily"), (saved.Coins, saved.MusicOn, string.Join(",", saved.Seen)));
        Assert.Equal(2, saver.Written);
        Assert.Empty(_failures);
    }

    [Fact]
    public void What_is_still_queued_is_written_at_quit()
    {
        var file = new SaveFile(_folder.Path);
        var profile = new PlayerProfile(new SaveData());
        using var saver = new ProfileSaver(profile, file, _pool, _failures.Add);
        profile.AddCoins(5);
        profile.AddCoins(7);

        // No frame is stepped, so only the quit can write the 12 coins; the file held 5 until
        // then.
        Application.Quit();

        Assert.Equal(12, file.Load().Data.Coins);
    }

    [Fact]
    public void A_failing_write_is_reported_once_until_a_write_succeeds_again()
    {
        // A plain file stands where the save folder should be, which makes the writes fail.
        var blocker = Path.Combine(_folder.Path, "blocked");
        File.WriteAllText(blocker, "");
        var profile = new PlayerProfile(new SaveData());
        using var saver = new ProfileSaver(profile, new SaveFile(blocker), _pool, _failures.Add);

        profile.AddCoins(1);
        Engine.Step(1f / 60f);
        profile.AddCoins(1);
        Engine.Step(1f / 60f);
        Assert.Single(_failures);
        Assert.Contains(blocker, _failures[0]);

        // With the path free the write succeeds, and it holds 3 coins because the failed writes
        // took nothing from the profile.
        File.Delete(blocker);
        profile.AddCoins(1);
        Engine.Step(1f / 60f);
        Assert.Equal(3, new SaveFile(blocker).Load().Data.Coins);
        File.Delete(Path.Combine(blocker, SaveFile.FileName));
        Directory.Delete(blocker);
        File.WriteAllText(blocker, "");
        // The success in between ended the silence, so this new failure is reported as the second.
        profile.AddCoins(1);
        Engine.Step(1f / 60f);
        Assert.Equal(2, _failures.Count);
    }
}
