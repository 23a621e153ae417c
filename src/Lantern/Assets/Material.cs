using System.Numerics;

namespace Lantern.Assets;

/// <summary>A shader with named float, vector and colour properties, addressed by name or by <see cref="Shader.PropertyToId"/>.</summary>
public sealed class Material : Asset
{
    /// <summary>The id of "_Color", the main colour used by <see cref="Color"/>.</summary>
    public static readonly int ColorId = Shader.PropertyToId("_Color");

    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, Color> _colors = new();

    public Material(string name, Shader shader)
        : base(name) => Shader = shader ?? throw new ArgumentNullException(nameof(shader));

    /// <summary>A copy of <paramref name="source"/> with all its properties.</summary>
    public Material(Material source)
        : this(source.Name, source.Shader)
    {
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
        foreach (var (k, v) in source._vectors)
            _vectors[k] = v;
        foreach (var (k, v) in source._colors)
            _colors[k] = v;
    }

    public override AssetType Type => AssetType.Material;

    public Shader Shader { get; set; }

    /// <summary>The "_Color" property; white when not set.</summary>
    public Color Color
    {
        get => _colors.TryGetValue(ColorId, out var c) ? c : Color.White;
        set => _colors[ColorId] = value;
    }

    public void SetFloat(string name, float value) => _floats[Shader.PropertyToId(name)] = value;

    public void SetFloat(int id, float value) => _floats[id] = value;

    /// <summary>The float property, or 0 when not set.</summary>
    public float GetFloat(string name) => GetFloat(Shader.PropertyToId(name));

    public float GetFloat(int id) => _floats.GetValueOrDefault(id);

    public void SetVector(string name, Vector4 value) => _vectors[Shader.PropertyToId(name)] = value;

    public void SetVector(int id, Vector4 value) => _vectors[id] = value;

    /// <summary>The vector property, or zero when not set.</summary>
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));

    public Vector4 GetVector(int id) => _vectors.GetValueOrDefault(id);

    public void SetColor(string name, Color value) => _colors[Shader.PropertyToId(name)] = value;

    public void SetColor(int id, Color value) => _colors[id] = value;

    /// <summary>The colour property; white when not set.</summary>
    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));

    public Color GetColor(int id) => _colors.TryGetValue(id, out var c) ? c : Color.White;

    /// <summary>True when a float, vector or colour property of that name was set.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToId(name));

    public bool HasProperty(int id) => _floats.ContainsKey(id) || _vectors.ContainsKey(id) || _colors.ContainsKey(id);
}
