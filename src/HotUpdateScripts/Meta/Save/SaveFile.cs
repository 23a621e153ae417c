namespace HotUpdateScripts.Meta.Save;

/// <summary>
/// The save file in a folder, with one backup. A write cannot be left half done by a stopped process:
/// <list type="number">
/// <item>the new save goes to a temporary file beside it and is flushed;</item>
/// <item>the current save, when it reads whole, is copied to the backup (through a temporary file too);</item>
/// <item>the temporary file is renamed over the save.</item>
/// </list>
/// At any moment the save is the old one or the new one, whole, and the backup is the save before it.
/// A damaged save found by <see cref="Load"/> is kept aside under <see cref="DamagedName"/> and the backup is read instead.
/// </summary>
public sealed class SaveFile
{
    public const string FileName = "save.json";
    public const string BackupName = "save.backup.json";
    public const string DamagedName = "save.damaged.json";
    private const string TempSuffix = ".tmp";

    public SaveFile(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = folder;
    }

    public string Folder { get; }

    public string SavePath => Path.Combine(Folder, FileName);

    public string BackupPath => Path.Combine(Folder, BackupName);

    public string DamagedPath => Path.Combine(Folder, DamagedName);

    /// <summary>
    /// Reads the save: the save itself when it is whole; the backup when the save is missing or damaged
    /// (a damaged save is moved to <see cref="DamagedPath"/> first); a new game when neither can be read.
    /// Temporary files of writes that were stopped are removed. Never throws for what it finds on disk.
    /// </summary>
    public SaveLoad Load()
    {
        RemoveTemporaries();
        if (!File.Exists(SavePath))
            return TryRead(BackupPath, out var recovered, out _) ? new SaveLoad(recovered, SaveLoadOutcome.Recovered) : new SaveLoad(new SaveData(), SaveLoadOutcome.New);
        if (TryRead(SavePath, out var data, out var damage))
            return new SaveLoad(data, SaveLoadOutcome.Loaded);
        var aside = KeepAside();
        return TryRead(BackupPath, out var backup, out _)
            ? new SaveLoad(backup, SaveLoadOutcome.RestoredFromBackup, aside, damage)
            : new SaveLoad(new SaveData(), SaveLoadOutcome.DamagedWithoutBackup, aside, damage);
    }

    /// <summary>Replaces the save with <paramref name="bytes"/> as described on this class.</summary>
    /// <exception cref="IOException">The folder cannot be written; the message names the file.</exception>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        var temp = SavePath + TempSuffix;
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // A save that no longer reads whole must not replace the last good backup.
            if (TryRead(SavePath, out _, out _))
            {
                var backupTemp = BackupPath + TempSuffix;
                File.Copy(SavePath, backupTemp, overwrite: true);
                File.Move(backupTemp, BackupPath, overwrite: true);
            }
            File.Move(temp, SavePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The save \"{SavePath}\" could not be written: {e.Message}", e);
        }
    }

    private static bool TryRead(string path, out SaveData data, out string damage)
    {
        data = new SaveData();
        damage = "";
        try
        {
            if (!File.Exists(path))
            {
                damage = "missing";
                return false;
            }
            data = SaveCodec.Decode(File.ReadAllBytes(path));
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            damage = e.Message;
            return false;
        }
    }

    // The damaged file stays for whoever looks into it; only the last damaged one is kept.
    private string? KeepAside()
    {
        try
        {
            File.Move(SavePath, DamagedPath, overwrite: true);
            return DamagedPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void RemoveTemporaries()
    {
        foreach (var temp in new[] { SavePath + TempSuffix, BackupPath + TempSuffix })
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary file that cannot go is overwritten by the next write.
            }
        }
    }
}
