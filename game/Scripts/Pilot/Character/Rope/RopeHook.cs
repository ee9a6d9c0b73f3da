/*
 * Gives the rope's free end its body, its payload joint and its open and close animations. Hook
 * and UnHook only play the animation; VariableRope2D connects and frees the joint itself.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.PhysicsSystem;
using Engine.Rendering;

namespace Vell;

/// <summary>The hook end of the rope: the last segment holds it at <see cref="AnchorPoint"/>, and its
/// <see cref="AttachementJoint"/> holds a payload.</summary>
public class RopeHook : Behaviour
{
    public Animator? animator;
    public Rigidbody2D? rigidbody;
    public Vector2 AnchorPoint;
    public Action<Collision2D>? Collided;
    public HingeJoint2D? AttachementJoint;
    public VariableRope2D? Rope;
    public SpriteRenderer? spriteRenderer;
    /// <summary>
    /// Read by RopeAttachment, which neither pulls nor locks the hook while this is false.
    /// </summary>
    public bool CanHook = true;

    public Rigidbody2D? Body
    {
        get
        {
            if (rigidbody == null) rigidbody = GetComponent<Rigidbody2D>();
            return rigidbody;
        }
    }

    public void Hook()
    {
        if (animator != null) animator.Play("close");
    }

    public void UnHook()
    {
        if (animator != null) animator.Play("open");
    }

    /// <summary>
    /// Entering and staying contacts go to the same callback, so a contact that began earlier is
    /// still reported on later steps.
    /// </summary>
    protected override void OnCollisionEnter2D(Collision2D collision) => Collided?.Invoke(collision);

    protected override void OnCollisionStay2D(Collision2D collision) => Collided?.Invoke(collision);
}
