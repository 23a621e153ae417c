namespace Lantern.Scripting;

/// <summary>
/// Marks a native value type that hot code passes without boxing. Hot code runs on the runtime
/// itself, so values already cross unboxed; the binder records which types were declared.
/// </summary>
public abstract class ValueTypeBinder
{
    /// <summary>The native value type served.</summary>
    public abstract Type ValueType { get; }

    public override string ToString() => $"{GetType().Name} ({ValueType.FullName})";
}
