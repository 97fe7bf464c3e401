/*
 * Attached to an object under test, it writes each contact callback as a line of text. Collision
 * entries name the other collider and keep the impact speed, while trigger entries carry the fixed
 * step they came in.
 */
using Gravemarch.Engine.Physics;

namespace Gravemarch.Engine.Tests.Physics;

/// <summary>Records the contacts its object takes part in, and the step each came in.</summary>
public sealed class ContactLog : Component, ICollisionHandler2D, ITriggerHandler2D, ITriggerStayHandler2D, IFixedUpdatable
{
    public readonly List<string> entries = new();
    public readonly List<(string Kind, int Step)> steps = new();
    public readonly List<float> impactSpeeds = new();
    public int step;
    public Action<Collision2D>? onEnter;

    /// <summary>
    /// Step numbers are counted from this component's own updates, so compare them with each other,
    /// not with the host's.
    /// </summary>
    public void FixedUpdate() => step++;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        entries.Add("enter " + collision.Collider.Name);
        impactSpeeds.Add(collision.RelativeVelocity.Length());
        // Runs after recording, so the entry stands even if the callback destroys this object.
        onEnter?.Invoke(collision);
    }

    public void OnCollisionExit2D(Collision2D collision) => entries.Add("exit " + collision.Collider.Name);

    public void OnTriggerEnter2D(Collider2D other) => Add("trigger enter");

    public void OnTriggerStay2D(Collider2D other) => Add("trigger stay");

    public void OnTriggerExit2D(Collider2D other) => Add("trigger exit");

    private void Add(string kind)
    {
        entries.Add(kind);
        steps.Add((kind, step));
    }
}
