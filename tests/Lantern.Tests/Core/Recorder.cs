/*
 * Gives tests a script that logs its notifications as "Tag.Name", for example "p.Awake", to one
 * static list. Instances share that list, so order across objects can be compared, but tests must
 * clear it themselves.
 */
namespace Lantern.Tests.Core;

/// <summary>A script that writes each notification it receives to a shared journal.</summary>
public class Recorder : ScriptComponent
{
    public static readonly List<string> Journal = new();

    public string Tag = "r";

    protected void Write(string what) => Journal.Add($"{Tag}.{what}");

    private void Awake() => Write("Awake");
    private void OnEnable() => Write("OnEnable");
    private void Start() => Write("Start");
    private void FixedUpdate() => Write("FixedUpdate");
    private void Update() => Write("Update");
    private void LateUpdate() => Write("LateUpdate");
    private void OnDisable() => Write("OnDisable");
    private void OnDestroy() => Write("OnDestroy");
}
