namespace HotUpdateScripts;

/// <summary>What hot code ran, in order, as "Class.Method" or "Class.Method:name".</summary>
public static class Calls
{
    public static readonly List<string> Log = new();
}
