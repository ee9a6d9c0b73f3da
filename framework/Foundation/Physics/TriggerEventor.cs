/*
 * Start finds the object's one collider, and each trigger callback then raises the matching event
 * with the other collider first and its own second.
 */
using Engine;

namespace Tarnwick;

/// <summary>Turns the contacts of its object's only collider into scene-wired events.</summary>
public class TriggerEventor : Behaviour
{
    public TriggerEvent onEnter = new();
    public TriggerEvent onStay = new();
    public TriggerEvent onExit = new();
    /// <summary>
    /// Null until Start has succeeded; the callbacks pass it on without a check.
    /// </summary>
    protected Collider2D? collider;

    readonly List<Collider2D> found = new();

    /// <exception cref="InvalidOperationException">The object has no collider, or more than one.</exception>
    protected override void Start()
    {
        found.Clear();
        GetComponents(found);
        if (found.Count == 0) throw new InvalidOperationException("TriggerEventor - needs 1 collider");
        if (found.Count > 1) throw new InvalidOperationException("TriggerEventor - should only be attached to 1 collider");
        collider = found[0];
        // The list is scratch space for the lookup, so emptying it drops its references to the
        // colliders.
        found.Clear();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => onEnter.Invoke(other, collider!);

    protected override void OnTriggerStay2D(Collider2D other) => onStay.Invoke(other, collider!);

    protected override void OnTriggerExit2D(Collider2D other) => onExit.Invoke(other, collider!);
}
