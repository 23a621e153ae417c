namespace Lantern.Scenes;

/// <summary>One scene of the build list: its path (how it is loaded and what <see cref="Scene.Path"/> says) and how its file is read.</summary>
public sealed record BuildScene(string Path, Func<string> ReadFile)
{
    /// <summary>A build scene whose file text is given.</summary>
    public static BuildScene FromText(string path, string fileText) => new(path, () => fileText);

    /// <summary>A build scene read from a file on disk each time it is loaded.</summary>
    public static BuildScene FromFile(string path, string filePath) => new(path, () => File.ReadAllText(filePath));
}
