using Engine;
using Engine.PhysicsSystem;

namespace Tarnwick;

/// <summary>
/// Passes its collider's collision contacts to an observer elsewhere. With a layer mask or a constraint area set,
/// only contacts of another object on a layer of the mask whose body lies inside the area pass (so a constraint with
/// an empty mask passes nothing). The rule is fixed on the first frame.
/// </summary>
public class CollisionForwarder : Behaviour
{
    public EngineObject? forwardToICollisionObserver;
    protected ICollisionObserver? forwardTo;
    public LayerMask activatableBy;
    public Collider2D? constraint;
    protected Func<Collision2D, bool>? forwardAction;

    protected override void Start()
    {
        forwardTo = ObserverReference.Resolve<ICollisionObserver>(forwardToICollisionObserver);
        forwardAction = constraint != null || activatableBy.Value != 0 ? Check : static _ => true;
    }

    bool Check(Collision2D collision)
    {
        if (!activatableBy.Contains(collision)) return false;
        if (constraint == null) return true;
        var position = collision.Rigidbody ? collision.Rigidbody!.Position : Vec2(collision.Transform.Position);
        return constraint.OverlapPoint(position);
    }

    static System.Numerics.Vector2 Vec2(System.Numerics.Vector3 v) => new(v.X, v.Y);

    bool Passes(Collision2D collision) => forwardTo != null && forwardAction != null && forwardAction(collision);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (Passes(collision)) forwardTo!.OnCollisionEnter2D(collision);
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (Passes(collision)) forwardTo!.OnCollisionStay2D(collision);
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (Passes(collision)) forwardTo!.OnCollisionExit2D(collision);
    }
}
