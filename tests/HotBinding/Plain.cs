using Lantern;

namespace HotUpdateScripts;

/// <summary>A hot class that is neither a component nor a VarnockBehaviour.</summary>
public class Plain
{
    public int count = 1;
    private SceneObject? _sceneObject;

    public Plain() => Calls.Log.Add("Plain.ctor");

    public SceneObject? Holder => _sceneObject;

    private void Awake() => Calls.Log.Add("Plain.Awake");
}
