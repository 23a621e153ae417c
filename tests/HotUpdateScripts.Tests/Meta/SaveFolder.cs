namespace HotUpdateScripts.Tests.Meta;

/// <summary>A temporary folder for save files, removed with the test.</summary>
internal sealed class SaveFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("save-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process still closing a file; the system's temporary folder is cleaned later.
        }
    }
}
