namespace Lantern.Rendering;

/// <summary>The named sorting layers in drawing order; renderers on an unknown layer draw with "Default".</summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static List<string> _names = [Default];

    /// <summary>Layer names, first drawn first.</summary>
    public static IReadOnlyList<string> Names => _names;

    /// <summary>Replaces the layer list; "Default" is kept (added first when missing).</summary>
    public static void Set(IEnumerable<string> names)
    {
        var list = names.Where(n => !string.IsNullOrWhiteSpace(n)).Distinct().ToList();
        if (!list.Contains(Default))
            list.Insert(0, Default);
        _names = list;
    }

    /// <summary>Position of a layer in drawing order.</summary>
    public static int RankOf(string? name)
    {
        var i = name is null ? -1 : _names.IndexOf(name);
        return i >= 0 ? i : _names.IndexOf(Default);
    }
}
