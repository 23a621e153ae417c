namespace Harbor;

/// <summary>Folder clean-up for the bundle manager.</summary>
public static class DeleteHelper
{
    /// <summary>
    /// Deletes every file and sub-folder inside <paramref name="srcPath"/>, keeping the folder itself.
    /// A link is removed as a link: what it points to is never entered. An error is logged and passed on.
    /// </summary>
    public static void DeleteDir(string srcPath)
    {
        try
        {
            foreach (var entry in new DirectoryInfo(srcPath).EnumerateFileSystemInfos())
            {
                if (entry is DirectoryInfo folder && folder.LinkTarget is null)
                    folder.Delete(recursive: true);
                else
                    entry.Delete();
            }
        }
        catch (Exception e)
        {
            AssetLogHelper.LogError(e.Message);
            throw;
        }
    }
}
