namespace Lantern.Scripting;

/// <summary>
/// Describes how hot classes extend one native base: which native type carries a hot instance, and
/// how to create that carrier. Registered with <see cref="ScriptDomain.RegisterCrossBindingAdaptor"/>.
/// </summary>
public abstract class CrossBindingAdaptor
{
    /// <summary>The native class or interface that hot classes derive from.</summary>
    public abstract Type BaseType { get; }

    /// <summary>Further native interfaces served by the same adaptor (none by default).</summary>
    public virtual IReadOnlyList<Type> AdditionalBaseTypes => [];

    /// <summary>The native type that carries one hot instance.</summary>
    public abstract Type AdaptorType { get; }

    /// <summary>Creates a carrier for <paramref name="instance"/>, which belongs to <paramref name="domain"/>.</summary>
    public abstract object CreateAdaptor(ScriptDomain domain, object instance);

    public override string ToString() => $"{GetType().Name} ({BaseType.FullName})";
}
