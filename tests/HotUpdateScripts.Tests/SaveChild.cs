using GamePlay.Tool;
using HotUpdateScripts.Meta;
using HotUpdateScripts.Meta.Save;
using Lantern;

namespace HotUpdateScripts.Tests;

/// <summary>
/// The child process of the save tests, started with "dotnet exec" on this assembly:
/// <list type="bullet">
/// <item><c>play FOLDER N</c>: plays N changes on the save in FOLDER, one per frame, each saved through the
/// queued writes as the game saves; prints "saved C" once the state with C coins is on disk, then "done",
/// and keeps running until it is killed;</item>
/// <item><c>show FOLDER</c>: prints how the save loads: "OUTCOME coins C claim S".</item>
/// </list>
/// Every change pays one coin with a daily claim stamped with the new coin count, so a whole save
/// always has coins equal to its stamp.
/// </summary>
public static class SaveChild
{
    public static int Main(string[] args)
    {
        if (args is ["play", var folder, var count])
            return Play(new SaveFile(folder), int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
        if (args is ["show", var shown])
        {
            var load = new SaveFile(shown).Load();
            Console.WriteLine($"{load.Outcome} coins {load.Data.Coins} claim {load.Data.LastDailyClaim}");
            return 0;
        }
        Console.Error.WriteLine("usage: play FOLDER N | show FOLDER");
        return 2;
    }

    private static int Play(SaveFile file, int changes)
    {
        Engine.Reset();
        var pool = new SceneObject("Saving").AddComponent<RoutinePool>();
        var profile = new PlayerProfile(file.Load().Data);
        using var saver = new ProfileSaver(profile, file, pool, message => Console.WriteLine("failed " + message));
        saver.Saved += data => Console.WriteLine("saved " + data.Coins);
        for (var i = 0; i < changes; i++)
        {
            profile.RecordDailyClaim(profile.Coins + 1, 1);
            Engine.Step(1f / 60f);
        }
        Engine.Step(1f / 60f);
        Console.WriteLine("done");
        while (true)
        {
            Engine.Step(1f / 60f);
            Thread.Sleep(10);
        }
    }
}
