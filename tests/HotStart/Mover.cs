/*
 * Writes its life-cycle calls and the methods invoked by name to the shared Record.Log, while
 * Update only counts in Updates.
 */
using Lantern;

namespace HotStart;

/// <summary>A hot script component.</summary>
public class Mover : ScriptComponent
{
    public int speed = 3;
    public string label = "";

    public int Updates;

    /// <summary>
    /// Logs 3 unless speed was configured before Awake ran, which makes the order visible.
    /// </summary>
    private void Awake() => Record.Log.Add("Mover.Awake " + speed);

    private void OnEnable() => Record.Log.Add("Mover.OnEnable");

    private void Start() => Record.Log.Add("Mover.Start");

    private void Update() => Updates++;

    public void Ping() => Record.Log.Add("Mover.Ping " + label);

    /// <summary>
    /// Shares its name with the overload above, and the extra argument at the end of the entry
    /// tells which one ran.
    /// </summary>
    public void Ping(object arg) => Record.Log.Add("Mover.Ping " + label + " " + arg);

    public void Tick() => Record.Log.Add("Mover.Tick " + label);

    public void Fragile()
    {
        // Throws before logging, so a failing instance leaves no entry while others with a
        // different label do.
        if (label == "thrower")
            throw new InvalidOperationException("hot failure " + label);
        Record.Log.Add("Mover.Fragile " + label);
    }
}
