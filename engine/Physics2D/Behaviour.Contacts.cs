using Engine.PhysicsSystem;
using Engine.PhysicsSystem.Colliders;
using Engine.PhysicsSystem.Joints;

namespace Engine;

// Contact callbacks, declared here so that Core names no physics type. Physics calls them after each step,
// only on types that override them, on the collider's object and on its body's object (disabled behaviours
// included, inactive objects never).
public abstract partial class Behaviour
{
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    protected virtual void OnJointBreak2D(Joint2D joint) { }

    // Which of these the type overrides, as physics' flags; -1 until the first dispatch looks it up. Kept on the
    // instance so a dispatch of thousands of pairs reads a field instead of a dictionary.
    internal int ContactCallbackFlags = -1;

    internal void CallOnCollisionEnter2D(Collision2D c) => OnCollisionEnter2D(c);
    internal void CallOnCollisionStay2D(Collision2D c) => OnCollisionStay2D(c);
    internal void CallOnCollisionExit2D(Collision2D c) => OnCollisionExit2D(c);
    internal void CallOnTriggerEnter2D(Collider2D c) => OnTriggerEnter2D(c);
    internal void CallOnTriggerStay2D(Collider2D c) => OnTriggerStay2D(c);
    internal void CallOnTriggerExit2D(Collider2D c) => OnTriggerExit2D(c);
    internal void CallOnJointBreak2D(Joint2D j) => OnJointBreak2D(j);
}
