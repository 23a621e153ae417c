namespace Lantern.Assets;

/// <summary>A parameter of an animator controller with its default value.</summary>
public sealed record AnimatorParameter
{
    public string Name { get; init; } = string.Empty;

    public AnimatorParameterType Type { get; init; }

    public float DefaultFloat { get; init; }

    public int DefaultInt { get; init; }

    public bool DefaultBool { get; init; }
}
