namespace Varnock.Core;

/// <summary>
/// A value that tells its listeners when it changes. On a change: the value is stored, then
/// <see cref="OnChange"/> gets the new value, then <see cref="OnChangeWithOldVal"/> gets (old, current).
/// Setting an equal value does nothing. Main thread only.
/// </summary>
public class BindableProperty<T>
{
    private T _value;

    /// <summary>Called with the new value after every change.</summary>
    public Action<T>? OnChange;

    /// <summary>Called after <see cref="OnChange"/> with the old value and the value held by then.</summary>
    public Action<T, T>? OnChangeWithOldVal;

    /// <summary>Holds <paramref name="value"/>; no listener is told.</summary>
    public BindableProperty(T value = default!) => _value = value;

    /// <summary>The held value; setting a different one notifies the listeners.</summary>
    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value))
                return;
            var old = _value;
            _value = value;
            OnChange?.Invoke(value);
            // A listener of OnChange may have set the value again; report what is held now.
            OnChangeWithOldVal?.Invoke(old, _value);
        }
    }

    /// <summary>Puts back the type's default value without notifying anyone.</summary>
    public void Clear() => _value = default!;

    public override string ToString() => _value?.ToString() ?? "null";

    public static implicit operator T(BindableProperty<T> property) =>
        (property ?? throw new ArgumentNullException(nameof(property), "Reading the value of a null BindableProperty.")).Value;
}
