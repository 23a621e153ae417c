using Lantern.Logging;

namespace Lantern.Serialization;

/// <summary>
/// State of one write: the id of every saved object and where writing is, so a reference that
/// cannot be saved is reported with its object and field.
/// </summary>
internal sealed class SceneWriteContext(string label)
{
    /// <summary>Records nested deeper than this are written as null: a record that contains itself would never end.</summary>
    public const int MaxDepth = 32;

    private readonly FieldPath _path = new();
    private string _object = string.Empty;
    private string _component = string.Empty;

    /// <summary>The id written for each saved object.</summary>
    public Dictionary<SceneObject, long> Ids { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many records deep the current value is.</summary>
    public int Depth { get; set; }

    public void At(SceneObject obj, string component)
    {
        _object = obj.Name;
        _component = component;
        _path.Clear();
    }

    public void Enter(string field) => _path.Enter(field);

    public void Enter(int index) => _path.Enter(index);

    public void Leave() => _path.Leave();

    /// <summary>Logs a warning about a value that was written differently from what the field holds.</summary>
    public void Warning(string message) =>
        Log.Warning($"Saving '{label}', object '{_object}', component '{_component}', field '{_path}': {message}");
}
