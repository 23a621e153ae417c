namespace HotStart;

/// <summary>What the hot code ran, in order.</summary>
public static class Record
{
    public static readonly List<string> Log = new();
}
