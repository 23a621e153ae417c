using Lantern;
using Lantern.Physics2D;

/// <summary>Relays the 2D contact notifications of its scene object to hot code: triggers with the other collider, collisions with the contact record.</summary>
public sealed class Physic2D : ScriptComponent
{
    public event Action<Collider2D>? triggerEnterEvent;

    public event Action<Collider2D>? triggerStayEvent;

    public event Action<Collider2D>? triggerExitEvent;

    public event Action<Collision2D>? collisionEnterEvent;

    public event Action<Collision2D>? collisionStayEvent;

    public event Action<Collision2D>? collisionExitEvent;

    private void OnTriggerEnter2D(Collider2D other) => triggerEnterEvent?.Invoke(other);

    private void OnTriggerStay2D(Collider2D other) => triggerStayEvent?.Invoke(other);

    private void OnTriggerExit2D(Collider2D other) => triggerExitEvent?.Invoke(other);

    private void OnCollisionEnter2D(Collision2D collision) => collisionEnterEvent?.Invoke(collision);

    private void OnCollisionStay2D(Collision2D collision) => collisionStayEvent?.Invoke(collision);

    private void OnCollisionExit2D(Collision2D collision) => collisionExitEvent?.Invoke(collision);
}
