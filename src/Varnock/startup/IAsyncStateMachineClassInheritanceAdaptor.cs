using System.Runtime.CompilerServices;
using Lantern.Scripting;

namespace Varnock.Core;

/// <summary>Lets hot code declare asynchronous methods, whose state machines implement <see cref="IAsyncStateMachine"/>.</summary>
public sealed class IAsyncStateMachineClassInheritanceAdaptor : CrossBindingAdaptor
{
    public override Type BaseType => typeof(IAsyncStateMachine);

    public override Type AdaptorType => typeof(IAsyncStateMachine);

    public override object CreateAdaptor(ScriptDomain domain, object instance) => instance;
}
