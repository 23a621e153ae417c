namespace Lantern.Assets;

/// <summary>A material as stored in a bundle (JSON): the effect name and its properties (colours as "#rrggbbaa").</summary>
public sealed record MaterialData
{
    public string Shader { get; init; } = "Sprites/Default";

    public Dictionary<string, float> Floats { get; init; } = new();

    /// <summary>Vectors of up to four components; missing ones are 0.</summary>
    public Dictionary<string, float[]> Vectors { get; init; } = new();

    public Dictionary<string, string> Colors { get; init; } = new();
}
