/*
 * Writes its life-cycle calls with its label to the shared Record.Log, in the order they run.
 * Update only raises a counter, so frames passing do not flood the log.
 */
using Varnock.Core;

namespace HotStart;

/// <summary>A hot behaviour bound to scene objects without being a component.</summary>
public class Marker : VarnockBehaviour
{
    public string label = "";

    public int Updates;

    /// <summary>
    /// Uses the name of the bound scene object, so binding has to come before this call.
    /// </summary>
    private void Awake() => Record.Log.Add("Marker.Awake " + label + " on " + SceneObject.Name);

    private void OnEnable() => Record.Log.Add("Marker.OnEnable " + label);

    private void Start() => Record.Log.Add("Marker.Start " + label);

    private void Update() => Updates++;

    private void OnDisable() => Record.Log.Add("Marker.OnDisable " + label);

    private void OnDestroy() => Record.Log.Add("Marker.OnDestroy " + label);

    public void Ping() => Record.Log.Add("Marker.Ping " + label);
}
