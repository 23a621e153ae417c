using System.Collections.Concurrent;

namespace Lantern.Assets;

/// <summary>A named built-in effect of the renderer ("Sprites/Default", "UI/Default", ...); also the source of property ids.</summary>
public sealed class Shader : Asset
{
    private static readonly ConcurrentDictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Shader> BuiltIn = new(StringComparer.Ordinal);
    private static int _nextPropertyId;

    /// <summary>Creates a shader asset naming a built-in effect.</summary>
    public Shader(string name, string effectName)
        : base(name)
    {
        if (string.IsNullOrWhiteSpace(effectName))
            throw new ArgumentException($"Shader '{name}' names no effect.", nameof(effectName));
        EffectName = effectName;
    }

    public override AssetType Type => AssetType.Shader;

    /// <summary>The built-in effect the renderer draws with.</summary>
    public string EffectName { get; }

    /// <summary>The process-wide id of a property name; the same name always gives the same id.</summary>
    public static int PropertyToId(string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        return PropertyIds.GetOrAdd(propertyName, static _ => Interlocked.Increment(ref _nextPropertyId));
    }

    /// <summary>The shared shader for a built-in effect name (one instance per name).</summary>
    public static Shader Find(string effectName) =>
        BuiltIn.GetOrAdd(effectName, static n => new Shader(n, n));
}
