using Lantern.Scripting;

namespace Varnock.Core;

/// <summary>Lets hot classes derive from <see cref="Exception"/>; a hot exception is its own carrier.</summary>
public sealed class ExceptionAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(Exception);

    public override Type AdaptorType => typeof(Exception);

    public override object CreateAdaptor(ScriptDomain domain, object instance) => instance;
}
