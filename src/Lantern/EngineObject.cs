namespace Lantern;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object stays a valid reference but reports <see cref="IsDestroyed"/>.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>The object's name; not unique.</summary>
    public string Name { get; set; }

    /// <summary>A process-wide unique id, stable for the object's life.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object was destroyed (or its asset released).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Marks the object destroyed; subclasses release what they hold in <see cref="OnDestroyed"/>.</summary>
    protected internal void MarkDestroyed()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        OnDestroyed();
    }

    /// <summary>Called once when the object becomes destroyed.</summary>
    protected virtual void OnDestroyed()
    {
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
