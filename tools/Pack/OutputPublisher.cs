namespace Pack;

/// <summary>
/// Moves a finished build into place. Everything is first written into staging folders beside the
/// targets; only when the whole build succeeded does each package folder replace its old copy, so a
/// failed build leaves the previous output as it was.
/// </summary>
public sealed class OutputPublisher : IDisposable
{
    private readonly List<string> _staging = [];

    /// <summary>A fresh, empty staging folder beside <paramref name="target"/>.</summary>
    public string StagingFor(string target)
    {
        var staging = Path.TrimEndingDirectorySeparator(target) + ".pack-staging";
        if (Directory.Exists(staging))
            Directory.Delete(staging, recursive: true);
        Directory.CreateDirectory(staging);
        _staging.Add(staging);
        return staging;
    }

    /// <summary>Replaces the folder <paramref name="target"/> by <paramref name="built"/>.</summary>
    public static void ReplaceFolder(string built, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(target))!);
        var old = target + ".pack-old";
        if (Directory.Exists(old))
            Directory.Delete(old, recursive: true);
        if (Directory.Exists(target))
            Directory.Move(target, old);
        Directory.Move(built, target);
        if (Directory.Exists(old))
            Directory.Delete(old, recursive: true);
    }

    /// <summary>Replaces the file <paramref name="target"/> by <paramref name="built"/>.</summary>
    public static void ReplaceFile(string built, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Move(built, target, overwrite: true);
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>Removes what is left of the staging folders.</summary>
    public void Dispose()
    {
        foreach (var staging in _staging.Where(Directory.Exists))
            Directory.Delete(staging, recursive: true);
    }
}
