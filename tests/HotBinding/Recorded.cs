/*
 * Passes the name of each life-cycle or engine message to Note, which appends it to the shared
 * Calls.Log, so a reader can check both the order of the calls and their frames.
 */
using Lantern;
using Lantern.Physics2D;

namespace HotUpdateScripts;

/// <summary>A hot component that logs each life-cycle call with the frame it ran in.</summary>
public class Recorded : ScriptComponent
{
    public string label = "";

    private void Awake() => Note("Awake");

    private void OnEnable() => Note("OnEnable");

    private void Start() => Note("Start");

    private void Update() => Note("Update");

    private void LateUpdate() => Note("LateUpdate");

    private void FixedUpdate() => Note("FixedUpdate");

    private void OnDisable() => Note("OnDisable");

    private void OnDestroy() => Note("OnDestroy");

    private void OnApplicationFocus(bool focus) => Note("OnApplicationFocus:" + focus);

    private void OnTriggerEnter2D(Collider2D other) => Note("OnTriggerEnter2D:" + other.SceneObject.Name);

    /// <summary>
    /// With label "a", an Awake in frame 3 gives "a.Awake@3"; label is read at the time of the
    /// call, so a call made before it is set starts with the dot.
    /// </summary>
    private void Note(string method) => Calls.Log.Add($"{label}.{method}@{Time.FrameCount}");
}
