using System.Text.Json;
using Lantern.Assets;
using Lantern.Logging;

namespace Lantern.Serialization;

/// <summary>
/// State of one build from a scene file: the objects made so far by file id, the asset provider,
/// where in the file reading is (so every message names the file, the object and the field), and
/// the fields put off because a sprite of theirs names an atlas nobody has answered for yet.
/// </summary>
internal sealed class SceneReadContext(string fileName, IAssetProvider assets)
{
    private readonly FieldPath _path = new();
    private readonly List<PendingField> _pending = new();
    private string _object = string.Empty;
    private string _component = string.Empty;

    public string FileName { get; } = fileName;

    public IAssetProvider Assets { get; } = assets;

    /// <summary>The objects built so far, by their id in the file.</summary>
    public Dictionary<long, SceneObject> Objects { get; } = new();

    /// <summary>Sets the object and component that following messages are about.</summary>
    public void At(SceneObjectEntry entry, string component)
    {
        _object = entry.Label;
        _component = component;
        _path.Clear();
    }

    /// <summary>True while fields waiting for an atlas are put off rather than reported.</summary>
    public bool PutsOffAtlasFields { get; private set; } = true;

    /// <summary>How deep reading is: 1 inside a component's own field.</summary>
    public int Depth => _path.Depth;

    /// <summary>Puts off a component's field (the current place) to <see cref="ReadPutOffFields"/>.</summary>
    public void PutOff(object target, FieldLayout layout, JsonProperty field) => _pending.Add(new PendingField(_object, _component, target, layout, field));

    /// <summary>
    /// Reads the fields put off once more, now reporting what still cannot be found; the objects are
    /// alive by then, so a handler they registered when they woke can answer.
    /// </summary>
    public void ReadPutOffFields()
    {
        PutsOffAtlasFields = false;
        foreach (var pending in _pending)
        {
            if (pending.Target is EngineObject { IsDestroyed: true })
                continue;
            _object = pending.Object;
            _component = pending.Component;
            _path.Clear();
            pending.Layout.ReadField(pending.Target, pending.Field, this);
        }
        _pending.Clear();
    }

    /// <summary>Enters a field ("speed").</summary>
    public void Enter(string field) => _path.Enter(field);

    /// <summary>Enters an element of an array or list ("[2]").</summary>
    public void Enter(int index) => _path.Enter(index);

    public void Leave() => _path.Leave();

    /// <summary>Logs an error about the current place in the file.</summary>
    public void Error(string message) => Log.Error(Describe() + message);

    /// <summary>Logs a warning about the current place in the file.</summary>
    public void Warning(string message) => Log.Warning(Describe() + message);

    private string Describe()
    {
        var text = $"Scene file '{FileName}', {_object}";
        if (_component.Length > 0)
            text += $", component '{_component}'";
        if (_path.Depth > 0)
            text += $", field '{_path}'";
        return text + ": ";
    }

    private sealed record PendingField(string Object, string Component, object Target, FieldLayout Layout, JsonProperty Field);
}
