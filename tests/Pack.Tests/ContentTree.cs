/*
 * Writes a small set of linked assets to disk and describes them in a package configuration that
 * tests may change before planning. The constructor leaves everything valid; Write then adds or
 * overwrites files, and Plan reads the folder and Package afresh on each call. File paths start
 * with content/, whereas asset paths start with Root. Disposing deletes the folder with whatever a
 * test put there.
 */
using System.Text;

namespace Pack.Tests;

/// <summary>A small content tree in a temporary folder and a package configuration over it.</summary>
public sealed class ContentTree : IDisposable
{
    public const string Root = "Assets/HotUpdateResources/";

    public ContentTree()
    {
        Folder = Directory.CreateTempSubdirectory("pack-tests-").FullName;
        // The references form a chain from scene to prefab to animation to texture and shader,
        // which gives the planner dependencies several levels deep.
        Write("content/Scene/Game.scene", Refs("Prefab/Hero.prefab", "Sprite/bg.png"));
        // The animation is named twice, so duplicates have to be merged. Nothing refers to
        // icons_b.png, which reaches a bundle through its group's folder.
        Write("content/Prefab/Hero.prefab", Refs("Anim/hero.anim", "UI/Atlas/icons_a.png", "Anim/hero.anim"));
        Write("content/Anim/hero.anim", Refs("Texture/hero.png", "Shader/sprite.shader"));
        Write("content/Texture/hero.png", "png-hero");
        Write("content/UI/Atlas/icons_a.png", "png-a");
        Write("content/UI/Atlas/icons_b.png", "png-b");
        Write("content/Sprite/bg.png", "png-bg");
        // The Sprite source asks for .png files, so this one must not turn up in a bundle.
        Write("content/Sprite/.hidden", "skipped");
        Write("content/Shader/sprite.shader", "{\"name\":\"sprite\"}");
        Config = new PackConfig { BaseFolder = Folder, Packaged = "out/packaged", Store = "out/store", AppVersion = "1.2.0" };
        Package = new PackageConfig
        {
            Name = "Main",
            Sources =
            {
                new SourceConfig { Path = "Scene", Asset = Root + "Scene" },
                new SourceConfig { Path = "Prefab", Asset = Root + "Prefab" },
                new SourceConfig { Path = "Anim/*.anim", Asset = Root + "Anim" },
                new SourceConfig { Path = "Texture", Asset = Root + "Texture", Role = SourceRole.Dependency },
                new SourceConfig { Path = "UI", Asset = Root + "UI" },
                new SourceConfig { Path = "Sprite/**/*.png", Asset = Root + "Sprite" },
                new SourceConfig { Path = "Shader", Asset = Root + "Shader", Role = SourceRole.Shader },
            },
            Groups = { new GroupConfig { Key = "UI/Atlas/", Folder = "UI/Atlas" } },
        };
        Config.Packages.Add(Package);
    }

    public string Folder { get; }

    public string Content => Path.Combine(Folder, "content");

    public PackConfig Config { get; }

    /// <summary>
    /// The same object that Config.Packages holds, so a change made here is also seen by checks
    /// that run on Config.
    /// </summary>
    public PackageConfig Package { get; }

    /// <summary>A JSON asset referring to each content path (below the asset root) once per argument.</summary>
    public static string Refs(params string[] paths) =>
        "{\"objects\":[" + string.Join(',', paths.Select(p => $"{{\"components\":[{{\"field\":{{\"asset\":\"{Root}{p}\"}}}}]}}")) + "]}";

    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        // The path is relative to Folder, not to Content. Missing parent folders are created and
        // an existing file is replaced, which is how tests break an asset.
        var path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Collects, scans and plans the package the way the build does.</summary>
    public List<PlannedBundle> Plan()
    {
        // Collection comes first because the scanner needs the full set of asset paths to tell
        // whether a reference has a target. The graph must exist before bundles are planned from
        // it.
        var assets = AssetCollector.Collect(Content, Package);
        var paths = assets.Select(a => a.AssetPath).ToHashSet();
        var graph = DependencyGraph.Build(Package.Name, assets, a => ScanIfJson(a, paths));
        return BundlePlanner.Plan(Content, Package, assets, graph);
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    /// <summary>
    /// Files whose extension is not in ReferenceExtensions get an empty list unread. The fake
    /// pictures hold text such as "png-hero", which would fail as JSON.
    /// </summary>
    private List<string> ScanIfJson(PackAsset asset, HashSet<string> paths) =>
        Config.ReferenceExtensions.Contains(Path.GetExtension(asset.AssetPath))
            ? ReferenceScanner.Scan(asset.ReadBytes(), asset.AssetPath, paths.Contains)
            : [];
}
