using Lantern.Assets;
using Lantern.Scenes;

namespace Lantern.Tests.Scenes;

/// <summary>A script for scene files: writes its life to a journal and remembers what it saw at Awake.</summary>
public sealed class SceneProbe : ScriptComponent
{
    public static readonly List<string> Journal = new();

    public string Tag = "probe";
    public bool SpawnOnAwake;
    public Texture? Art;

    [NonSerialized] public Scene? SpawnedInto;

    private void Awake()
    {
        Journal.Add($"{Tag}.Awake");
        if (SpawnOnAwake)
            SpawnedInto = new SceneObject(Tag + ".spawned").Scene;
    }

    private void Start() => Journal.Add($"{Tag}.Start");

    private void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
}
