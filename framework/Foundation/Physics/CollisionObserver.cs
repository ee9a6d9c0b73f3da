/*
 * Holds the most recent collision or trigger partner in properties for other code to poll. Both
 * kinds of enter overwrite the same state, so the latest arrival wins; stay refreshes the contact
 * point, and both kinds of exit go through Clear.
 */
using System.Numerics;
using Engine;
using Engine.PhysicsSystem;

namespace Tarnwick;

/// <summary>Records the latest contact partner for polling; any exit clears the target.</summary>
public class CollisionObserver : Behaviour
{
    public bool IsColliding { get; private set; }
    public Transform? Target { get; private set; }
    public Rigidbody2D? TargetRigidbody { get; private set; }
    public Vector2 Contact { get; private set; }
    public PredictableTarget? PredictableTarget { get; private set; }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        IsColliding = true;
        Target = collision.Transform;
        TargetRigidbody = collision.Rigidbody;
        // A collision without points leaves the earlier Contact in place, because index 0 needs at
        // least one point.
        if (collision.ContactCount > 0) Contact = collision.GetContact(0).Point;
        PredictableTarget = collision.GameObject.GetComponentInParent<PredictableTarget>();
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (collision.ContactCount > 0) Contact = collision.GetContact(0).Point;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        IsColliding = true;
        Target = other.Transform;
        TargetRigidbody = other.AttachedRigidbody;
        PredictableTarget = other.GameObject.GetComponentInParent<PredictableTarget>();
    }

    protected override void OnCollisionExit2D(Collision2D collision) => Clear();

    protected override void OnTriggerExit2D(Collider2D other) => Clear();

    void Clear()
    {
        // TargetRigidbody, Contact and PredictableTarget keep their last values, so IsColliding
        // tells whether they are current.
        Target = null;
        IsColliding = false;
    }
}
