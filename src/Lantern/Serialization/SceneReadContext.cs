using Lantern.Assets;
using Lantern.Logging;

namespace Lantern.Serialization;

/// <summary>
/// State of one build from a scene file: the objects made so far by file id, the asset provider,
/// and where in the file reading is, so every message names the file, the object and the field.
/// </summary>
internal sealed class SceneReadContext(string fileName, IAssetProvider assets)
{
    private readonly FieldPath _path = new();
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
}
