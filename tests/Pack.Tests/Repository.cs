namespace Pack.Tests;

/// <summary>The repository these tests were built from, found upwards from the test binaries.</summary>
internal static class Repository
{
    /// <summary>The folder holding Varnock.slnx.</summary>
    public static string Root()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Varnock.slnx")))
                return folder.FullName;
        }
        throw new DirectoryNotFoundException("The repository holding Varnock.slnx was not found above " + AppContext.BaseDirectory);
    }
}
