using Lantern;

namespace Varnock.Core;

/// <summary>The hot base of framework-style behaviours: not a component, told its object by the binder.</summary>
public class VarnockBehaviour
{
    private SceneObject? _sceneObject;

    public SceneObject? BoundObject => _sceneObject;

    public void Check() => HotUpdateScripts.Calls.Log.Add(GetType().Name + ".Check");

    private void Awake() => HotUpdateScripts.Calls.Log.Add(GetType().Name + ".Awake");

    private void OnEnable() => HotUpdateScripts.Calls.Log.Add(GetType().Name + ".OnEnable");

    private void Start() => HotUpdateScripts.Calls.Log.Add(GetType().Name + ".Start");
}
