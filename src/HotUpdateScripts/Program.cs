using Varnock.Core;

namespace HotUpdateScripts;

/// <summary>
/// The game's entry points, called by the framework once the game scene is entered:
/// <list type="number">
/// <item><see cref="SetupGame"/>, before the scene's <c>ClassBind</c>s are bound: set up what bound classes need;</item>
/// <item>the scene's classes are bound (their <c>Awake</c> runs);</item>
/// <item><see cref="RunGame"/>: start the game.</item>
/// </list>
/// </summary>
public static class Program
{
    /// <summary>True once <see cref="SetupGame"/> ran in this load of the assembly.</summary>
    public static bool IsSetUp { get; private set; }

    /// <summary>True once <see cref="RunGame"/> ran in this load of the assembly.</summary>
    public static bool IsRunning { get; private set; }

    public static void SetupGame()
    {
        IsSetUp = true;
        Log.Print("HotUpdateScripts: SetupGame");
    }

    public static void RunGame()
    {
        IsRunning = true;
        Log.Print("HotUpdateScripts: RunGame");
    }
}
