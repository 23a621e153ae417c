using Lantern.Logging;

namespace Lantern.Platform;

/// <summary>
/// A text file of granted permission names, one a line. It is read on every question, so a file that
/// was removed (the player's data cleared) grants nothing any more. Writes go to a temporary file
/// beside it that is then renamed over it, so a crash leaves the old or the new list.
/// </summary>
public sealed class GrantedPermissionsFile
{
    public GrantedPermissionsFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }

    /// <summary>The names in the file; none when it is missing or cannot be read (logged).</summary>
    public IReadOnlySet<string> Read()
    {
        try
        {
            if (!File.Exists(FilePath))
                return new HashSet<string>(StringComparer.Ordinal);
            return File.ReadAllLines(FilePath).Select(l => l.Trim()).Where(l => l.Length > 0).ToHashSet(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The granted permissions file '{FilePath}' cannot be read: {e.Message}");
            return new HashSet<string>(StringComparer.Ordinal);
        }
    }

    /// <summary>Adds <paramref name="name"/> to the file; false (and an error log) when it cannot be written.</summary>
    public bool Add(string name)
    {
        var names = Read().Append(name).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
        var temp = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.WriteAllLines(temp, names);
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove the temporary permissions file '{temp}': {cleanup.Message}");
            }
            Log.Error($"The permission '{name}' could not be saved to '{FilePath}': {e.Message}");
            return false;
        }
    }
}
