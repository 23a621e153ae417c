using Harbor;
using Lantern.Bundles;

namespace Varnock.Tests.Harbor;

/// <summary>Writes a package folder: bundles made by the real bundle writer (scrambled when a key is given) and index files as text.</summary>
internal sealed class PackageBuilder
{
    private readonly string? _key;

    public PackageBuilder(string root, string name, string? key = null)
    {
        Name = name;
        _key = key;
        Folder = Path.Combine(root, name);
        Directory.CreateDirectory(Folder);
    }

    public string Name { get; }

    public string Folder { get; }

    /// <summary>A bundle file of text assets whose text is their own path; the bundle is named after the file.</summary>
    public PackageBuilder Bundle(string fileName, params string[] assetPaths)
    {
        var writer = new BundleWriter(Name + "/" + fileName);
        foreach (var path in assetPaths)
            writer.AddTextAsset(path, path);
        return WriteBundle(fileName, writer.ToArray());
    }

    /// <summary>A bundle file of text assets holding the given bytes.</summary>
    public PackageBuilder Bytes(string fileName, params (string Path, byte[] Bytes)[] assets)
    {
        var writer = new BundleWriter(Name + "/" + fileName);
        foreach (var (path, bytes) in assets)
            writer.AddTextAsset(path, bytes);
        return WriteBundle(fileName, writer.ToArray());
    }

    /// <summary>A bundle file of whatever <paramref name="fill"/> adds to its writer.</summary>
    public PackageBuilder Bundle(string fileName, Func<BundleWriter, BundleWriter> fill) =>
        WriteBundle(fileName, fill(new BundleWriter(Name + "/" + fileName)).ToArray());

    /// <summary>A bundle file holding one scene file.</summary>
    public PackageBuilder Scene(string fileName, string scenePath, string json) =>
        WriteBundle(fileName, new BundleWriter(Name + "/" + fileName).AddScene(scenePath, json).ToArray());

    /// <summary>The package's shader bundle ("shader_" + lower-case name) with the given shader paths.</summary>
    public PackageBuilder Shaders(params string[] shaderPaths)
    {
        var fileName = "shader_" + Name.ToLowerInvariant();
        var writer = new BundleWriter(Name + "/" + fileName);
        foreach (var path in shaderPaths)
            writer.AddShader(path, "Sprite");
        return WriteBundle(fileName, writer.ToArray());
    }

    public PackageBuilder FileLogs(string text) => Write("FileLogs.txt", text);

    public PackageBuilder DependLogs(string text) => Write("DependLogs.txt", text);

    public PackageBuilder GroupLogs(string text) => Write("GroupLogs.txt", text);

    /// <summary>All three index files.</summary>
    public PackageBuilder Index(string fileLogs, string dependLogs = "", string groupLogs = "") =>
        FileLogs(fileLogs).DependLogs(dependLogs).GroupLogs(groupLogs);

    public PackageBuilder Write(string fileName, string text)
    {
        File.WriteAllText(Path.Combine(Folder, fileName), text);
        return this;
    }

    private PackageBuilder WriteBundle(string fileName, byte[] bytes)
    {
        if (_key is not null)
            VerifyHelper.ScrambleInPlace(bytes, _key);
        var path = Path.Combine(Folder, fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }
}
