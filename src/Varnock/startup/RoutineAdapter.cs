using System.Collections;
using Lantern.Scripting;

namespace Varnock.Core;

/// <summary>
/// Lets hot classes implement the enumerator interfaces, so the engine can run hot routines. Hot
/// code runs on the runtime itself: a hot routine already is an enumerator and is its own carrier.
/// </summary>
public sealed class RoutineAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(IEnumerator<object>);

    public override IReadOnlyList<Type> AdditionalBaseTypes => [typeof(IEnumerator), typeof(IDisposable)];

    public override Type AdaptorType => typeof(IEnumerator);

    public override object CreateAdaptor(ScriptDomain domain, object instance) => instance;
}
