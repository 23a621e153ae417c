namespace Game;

/// <summary>Entry point of the desktop client.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Lantern client: nothing to run yet.");
        return 0;
    }
}
