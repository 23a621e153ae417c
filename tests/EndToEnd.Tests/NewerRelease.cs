using System.Text;
using Pack;

namespace EndToEnd.Tests;

/// <summary>
/// Publishes a newer content version to a <see cref="DevelopmentWorld"/>'s running store, as a release
/// does: the pack tool run over a copy of the content with the game scene's sky colour changed and a
/// hot assembly whose "RunGame" line reads <see cref="RunGameLine"/>, into the store only (the installed
/// packaged folder keeps the older version).
/// </summary>
internal static class NewerRelease
{
    public const string OldSky = "#0b1026";
    public const string NewSky = "#1d2a5c";
    public const string OldRunGameLine = "HotUpdateScripts: RunGame";
    public const string RunGameLine = "HotUpdateScripts: Updated";

    /// <summary>Packs and publishes (as resource <paramref name="version"/> when given); returns the version the store now offers.</summary>
    /// <param name="world">The world whose store gets the release.</param>
    /// <param name="appVersion">The app version the release is for; the world's by default.</param>
    /// <param name="version">The resource version to publish as; the next one by default.</param>
    /// <param name="edit">Changes more of the copied content folder before it is packed.</param>
    public static int Publish(DevelopmentWorld world, string? appVersion = null, int? version = null, Action<string>? edit = null)
    {
        var config = PackConfig.Load(world.PackConfig);
        // Folders of this publish's own, so a world can publish more than once.
        var run = Guid.NewGuid().ToString("N")[..8];
        var content = world.Scratch("content-next-" + run);
        CopyFolder(config.Resolve(config.Content), content);
        edit?.Invoke(content);
        var scene = Path.Combine(content, "Scene", "Game.scene");
        File.WriteAllText(scene, File.ReadAllText(scene).Replace(OldSky, NewSky, StringComparison.Ordinal));
        var main = config.Packages.Single(p => p.Name == world.Settings.MainPackageName);
        var hot = main.HotAssembly!;
        var dll = Path.Combine(world.Scratch("hot-next-" + run), "HotUpdateScripts.dll");
        File.WriteAllBytes(dll, ReplaceUserString(File.ReadAllBytes(config.Resolve(hot.Dll)), OldRunGameLine, RunGameLine));
        File.Copy(Path.ChangeExtension(config.Resolve(hot.Dll), ".pdb"), Path.ChangeExtension(dll, ".pdb"));
        hot.Dll = dll;
        hot.Key = world.Settings.HotAssemblyKey;
        config.Content = content;
        config.AppVersion = appVersion ?? world.Settings.Version;
        config.Store = world.Store.Root;
        config.Packaged = world.Scratch("unshipped-" + run);
        var result = Packer.Run(config, new PackOptions { StoreOnly = true, UserDataFolder = world.UserData, ResourceVersion = version });
        return result.Packages.Single(p => p.Name == main.Name).Version;
    }

    // A string literal of the same length changed in place in the assembly's user-string heap (UTF-16).
    private static byte[] ReplaceUserString(byte[] assembly, string from, string to)
    {
        var needle = Encoding.Unicode.GetBytes(from);
        var at = assembly.AsSpan().IndexOf(needle);
        if (at < 0 || from.Length != to.Length)
            throw new InvalidOperationException($"The hot assembly has no literal \"{from}\" to replace by one of the same length.");
        var patched = assembly.ToArray();
        Encoding.Unicode.GetBytes(to).CopyTo(patched, at);
        return patched;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
