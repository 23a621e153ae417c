/*
 * Names IExtensible as both base and adaptor type, so hot messages serve as their own adaptors.
 */
using Lantern.Scripting;
using ProtoBuf;

namespace Varnock.Core;

/// <summary>Lets hot message classes implement protobuf-net's extensible-message interface.</summary>
public sealed class IExtensibleAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(IExtensible);

    public override Type AdaptorType => typeof(IExtensible);

    /// <summary>
    /// No wrapper adds the interface, so the instance's own class must implement it.
    /// </summary>
    public override object CreateAdaptor(ScriptDomain domain, object instance) => instance;
}
