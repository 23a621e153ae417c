namespace Lantern.Scripting;

/// <summary>A binder for the value type <typeparamref name="T"/>.</summary>
public abstract class ValueTypeBinder<T> : ValueTypeBinder where T : struct
{
    public sealed override Type ValueType => typeof(T);
}
