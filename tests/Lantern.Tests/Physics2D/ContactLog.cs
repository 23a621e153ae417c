/*
 * Records contact callbacks in static lists shared by its instances, so one journal shows the
 * order of notifications across objects. The engine finds the private On... methods by name and
 * signature. Because the state is static, Clear has to run between tests, and Step has to be
 * advanced from outside for the numbers to mean anything.
 */
using Lantern.Physics2D;

namespace Lantern.Tests.Physics2D;

/// <summary>Writes every contact notification of its object to a shared journal, with the physics step number.</summary>
public sealed class ContactLog : ScriptComponent
{
    public static readonly List<string> Lines = new();
    /// <summary>
    /// Holds collisions only, with their full data; trigger contacts leave just a line.
    /// </summary>
    public static readonly List<(string Receiver, string Kind, Collision2D Collision)> Collisions = new();

    public static int Step { get; set; }

    public static void Clear()
    {
        Lines.Clear();
        Collisions.Clear();
        Step = 0;
    }

    /// <summary>
    /// Gives lines such as "2 zone trigger-enter ball": step, receiver, event, other. Tests split
    /// and search them by spaces, so object names should contain none.
    /// </summary>
    private void Write(string what, string other) => Lines.Add($"{Step} {Name} {what} {other}");

    private void OnTriggerEnter2D(Collider2D other) => Write("trigger-enter", other.Name);
    private void OnTriggerStay2D(Collider2D other) => Write("trigger-stay", other.Name);
    private void OnTriggerExit2D(Collider2D other) => Write("trigger-exit", other.Name);

    private void OnCollisionEnter2D(Collision2D c) => Record("enter", c);
    private void OnCollisionStay2D(Collision2D c) => Record("stay", c);
    private void OnCollisionExit2D(Collision2D c) => Record("exit", c);

    private void Record(string kind, Collision2D c)
    {
        Write("collision-" + kind, c.Collider.Name);
        Collisions.Add((Name, kind, c));
    }
}
