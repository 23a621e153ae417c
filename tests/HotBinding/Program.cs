/*
 * Provides static entry points that append to Calls.Log; Greet("Ann", 2) logs
 * "Program.Greet:Annx2".
 */
namespace HotUpdateScripts;

public static class Program
{
    public static void SetupGame() => Calls.Log.Add("Program.SetupGame");

    public static void Greet(string who, int times) => Calls.Log.Add($"Program.Greet:{who}x{times}");
}
