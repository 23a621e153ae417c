namespace Lantern.Scripting;

/// <summary>A native object (usually a component) that carries one hot instance and can be asked for it.</summary>
public interface IAdaptor
{
    /// <summary>The carried hot instance, or null before one is given.</summary>
    object? HotInstance { get; }

    /// <summary>The domain the carried instance belongs to, or null before one is given.</summary>
    ScriptDomain? Domain { get; }
}
