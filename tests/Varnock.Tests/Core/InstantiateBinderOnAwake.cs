using Lantern;
using Varnock.Core;

namespace Varnock.Tests.Core;

/// <summary>Scene component that creates the binder while its scene is being loaded.</summary>
public sealed class InstantiateBinderOnAwake : ScriptComponent
{
    private void Awake() => ClassBindMgr.Instantiate();
}
