/*
 * Provides two static entry points that log their names, so Record.Log shows which ran and when.
 */
using HotStart;

namespace HotUpdateScripts;

public static class Program
{
    public static void SetupGame() => Record.Log.Add("SetupGame");

    public static void RunGame() => Record.Log.Add("RunGame");
}
