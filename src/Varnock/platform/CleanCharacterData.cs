using Lantern;
using Lantern.IO;
using Varnock.Core;

/// <summary>
/// Deletes the player's local data; <see cref="Clean"/> is bound to a button. In order:
/// <list type="number">
/// <item>every file lying directly in the persistent data folder is deleted; subfolders and their
/// contents stay, and a link is removed as a link: what it points to is never touched;</item>
/// <item>the engine's settings are dropped from memory, so the deleted ones are not written back at quit;</item>
/// <item>the notice panel tells the player "清除数据成功".</item>
/// </list>
/// A file that cannot be deleted stops the run: the error is logged, the player is told "清除数据失败，请稍后重试",
/// and what was deleted before stays deleted.
/// </summary>
public sealed class CleanCharacterData : ScriptComponent
{
    public const string SuccessNotice = "清除数据成功";
    public const string FailureNotice = "清除数据失败，请稍后重试";

    /// <summary>Deletes one directory entry; replaced by tests to make a deletion fail.</summary>
    internal static Action<string> DeleteEntry = File.Delete;

    /// <summary>Deletes the files of the persistent data folder as described on this class.</summary>
    public void Clean()
    {
        var folder = DataFolders.PersistentPath;
        if (!Directory.Exists(folder))
            return;
        var failure = DeleteFiles(folder);
        Settings.Close();
        if (failure is not null)
        {
            Log.PrintError(failure);
            Tell(FixedText.Of("clear.failure", FailureNotice));
            return;
        }
        Tell(FixedText.Of("clear.success", SuccessNotice));
    }

    // Entries that are folders, or links to folders, are left alone; files and links to anything else go.
    private static string? DeleteFiles(string folder)
    {
        string? current = null;
        try
        {
            foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
            {
                if (entry is DirectoryInfo)
                    continue;
                current = entry.FullName;
                DeleteEntry(current);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return current is null
                ? $"The player's data could not be cleared: the folder '{folder}' cannot be read ({e.Message})."
                : $"The player's data could not be cleared: '{current}' cannot be deleted ({e.Message}).";
        }
    }

    private static void Tell(string text)
    {
        if (NoticePanel.noticePanel is { } notice && IsAlive(notice))
            notice.Show(text, null);
        else
            Log.PrintWarning($"No notice panel in the scene to show \"{text}\".");
    }
}
