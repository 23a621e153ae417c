using System.Runtime.InteropServices;
using System.Text;

namespace Pack;

/// <summary>
/// Puts a finished build in place so that a build stopped at any moment leaves either the previous
/// output or the new one. Order of a build's publish:
/// <list type="number">
/// <item>everything is written into staging beside its target (<see cref="StagingFor"/>, <see cref="StageFile"/>);</item>
/// <item><see cref="Publish"/> writes the journal of every swap, flushed to disk: the commit point;</item>
/// <item>each folder swaps with its staged copy in one step (an exchange where the system has one, else the
/// old folder moves aside and the new one in), each file is renamed over its target;</item>
/// <item>the old copies go, then the journal.</item>
/// </list>
/// <see cref="Recover"/>, at the start of the next build, finishes a publish its journal shows was committed
/// and throws away staging left by a build stopped before its commit.
/// </summary>
public sealed class OutputPublisher : IDisposable
{
    /// <summary>The ending of a staged folder or file beside its target.</summary>
    public const string StagingSuffix = ".pack-staging";

    private const string OldSuffix = ".pack-old";
    private const string JournalSuffix = ".pack-journal";

    // Marks a staged folder not yet swapped in; after an exchange the old copy lacks it.
    private const string IncomingMark = ".pack-incoming";

    private readonly string _journal;
    private readonly Action<string>? _step;
    private readonly List<string> _staging = [];
    private readonly List<(bool Folder, string Staged, string Target)> _swaps = [];
    private bool _committed;

    /// <summary>A publisher whose journal lives beside <paramref name="anchor"/> (the release store's folder);
    /// <paramref name="step"/> is told the name of each publish step as it begins.</summary>
    public OutputPublisher(string anchor, Action<string>? step = null)
    {
        _journal = JournalOf(anchor);
        _step = step;
    }

    /// <summary>A fresh, empty staging folder beside <paramref name="target"/>.</summary>
    public string StagingFor(string target)
    {
        var staging = Path.TrimEndingDirectorySeparator(target) + StagingSuffix;
        DeleteFolder(staging);
        Directory.CreateDirectory(staging);
        _staging.Add(staging);
        return staging;
    }

    /// <summary>Writes <paramref name="text"/> to a staged copy of the file <paramref name="target"/> and swaps it in at <see cref="Publish"/>.</summary>
    public void StageFile(string target, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var staged = target + StagingSuffix;
        WriteFlushed(staged, text);
        _staging.Add(staged);
        _swaps.Add((false, staged, target));
    }

    /// <summary>Swaps in the built folder <paramref name="built"/> (inside a staging folder) for <paramref name="target"/> at <see cref="Publish"/>.</summary>
    public void StageFolder(string built, string target) => _swaps.Add((true, built, Path.TrimEndingDirectorySeparator(target)));

    /// <summary>Moves the staged file <paramref name="built"/> (inside a staging folder) over <paramref name="target"/> at <see cref="Publish"/>.</summary>
    public void StageBuiltFile(string built, string target) => _swaps.Add((false, built, target));

    /// <summary>Commits the staged output and swaps it in (see the order above).</summary>
    public void Publish()
    {
        foreach (var (_, staged, _) in _swaps.Where(s => s.Folder))
            File.WriteAllBytes(Path.Combine(staged, IncomingMark), []);
        var lines = _swaps.Select(s => $"{(s.Folder ? "folder" : "file")}\t{s.Staged}\t{s.Target}");
        _step?.Invoke("journal");
        WriteFlushed(_journal, string.Join("\n", lines) + "\n");
        _committed = true;
        Finish(_journal, _step);
    }

    /// <summary>
    /// Finishes the publish of a build stopped after its commit, or removes the staging
    /// (<paramref name="staging"/>) of one stopped before it.
    /// </summary>
    /// <exception cref="PackException">The journal is damaged.</exception>
    public static void Recover(string anchor, IEnumerable<string> staging)
    {
        var journal = JournalOf(anchor);
        if (File.Exists(journal))
            Finish(journal, null);
        foreach (var path in staging)
        {
            if (File.Exists(path))
                File.Delete(path);
            DeleteFolder(path);
        }
        DeleteFile(journal + StagingSuffix);
    }

    /// <summary>Removes the staging of a build that ended before its commit; a committed one is left for <see cref="Recover"/>.</summary>
    public void Dispose()
    {
        if (_committed && File.Exists(_journal))
            return;
        foreach (var staging in _staging)
        {
            DeleteFile(staging);
            DeleteFolder(staging);
        }
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    private static string JournalOf(string anchor) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(anchor)) + JournalSuffix;

    // Every step can be taken again: a swap is done when its staged copy no longer carries the mark.
    private static void Finish(string journal, Action<string>? step)
    {
        var swaps = ReadJournal(journal);
        foreach (var (folder, staged, target) in swaps)
        {
            step?.Invoke($"swap {target}");
            if (!folder)
            {
                if (File.Exists(staged))
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.Move(staged, target, overwrite: true);
                }
                continue;
            }
            if (File.Exists(Path.Combine(staged, IncomingMark)))
                SwapFolder(staged, target, step);
            DeleteFile(Path.Combine(target, IncomingMark));
        }
        foreach (var (_, staged, target) in swaps.Where(s => s.Folder))
        {
            step?.Invoke($"clean {target}");
            DeleteFolder(staged);
            DeleteFolder(target + OldSuffix);
        }
        step?.Invoke("end");
        File.Delete(journal);
    }

    private static List<(bool Folder, string Staged, string Target)> ReadJournal(string journal)
    {
        var swaps = new List<(bool, string, string)>();
        foreach (var line in File.ReadAllText(journal).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length != 3 || parts[0] is not ("folder" or "file"))
                throw new PackException($"The publish journal '{journal}' of an earlier build is damaged at '{line}'; remove it and check the output folders.");
            swaps.Add((parts[0] == "folder", parts[1], parts[2]));
        }
        return swaps;
    }

    private static void SwapFolder(string staged, string target, Action<string>? step)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (Directory.Exists(target) && Exchange(staged, target))
            return;
        var old = target + OldSuffix;
        if (Directory.Exists(target))
        {
            DeleteFolder(old);
            Directory.Move(target, old);
            step?.Invoke($"moved aside {target}");
        }
        Directory.Move(staged, target);
    }

    // One atomic step where the system offers it: the target is never missing, not even for a moment.
    private static bool Exchange(string staged, string target)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return RenameAt2(AtCurrentFolder, staged, AtCurrentFolder, target, RenameExchange) == 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    private static void WriteFlushed(string path, string text)
    {
        var temp = path + StagingSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(new UTF8Encoding(false).GetBytes(text));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void DeleteFolder(string path)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
    }

    private static void DeleteFile(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    private const int AtCurrentFolder = -100;
    private const uint RenameExchange = 2;

    [DllImport("libc", EntryPoint = "renameat2", SetLastError = true)]
    private static extern int RenameAt2(int oldFolder, string oldPath, int newFolder, string newPath, uint flags);
}
