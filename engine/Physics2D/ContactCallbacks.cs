/*
 * Works out by reflection which of seven contact and joint messages a type handles and keeps the
 * answer as bit flags. Of consults the dictionary first and on a miss asks Overrides once per
 * message, then stores the combined result. Later calls for the same type cost one lookup.
 */
using System.Reflection;
using Engine.PhysicsSystem.Colliders;
using Engine.PhysicsSystem.Joints;

namespace Engine.PhysicsSystem;

/// <summary>Which contact callbacks a behaviour type overrides, looked up once per type.</summary>
[Flags]
internal enum ContactCallbacks
{
    None = 0,
    CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4,
    TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
    JointBreak = 64,
}

internal static class ContactCallbackCache
{
    static readonly Dictionary<Type, ContactCallbacks> cache = new();

    public static ContactCallbacks Of(Type t)
    {
        if (cache.TryGetValue(t, out var flags)) return flags;
        flags = ContactCallbacks.None;
        // Each name and parameter type must match the callback's declaration: a mismatch raises no
        // error here, the flag just stays unset.
        if (Overrides(t, "OnCollisionEnter2D", typeof(Collision2D))) flags |= ContactCallbacks.CollisionEnter;
        if (Overrides(t, "OnCollisionStay2D", typeof(Collision2D))) flags |= ContactCallbacks.CollisionStay;
        if (Overrides(t, "OnCollisionExit2D", typeof(Collision2D))) flags |= ContactCallbacks.CollisionExit;
        if (Overrides(t, "OnTriggerEnter2D", typeof(Collider2D))) flags |= ContactCallbacks.TriggerEnter;
        if (Overrides(t, "OnTriggerStay2D", typeof(Collider2D))) flags |= ContactCallbacks.TriggerStay;
        if (Overrides(t, "OnTriggerExit2D", typeof(Collider2D))) flags |= ContactCallbacks.TriggerExit;
        if (Overrides(t, "OnJointBreak2D", typeof(Joint2D))) flags |= ContactCallbacks.JointBreak;
        cache[t] = flags;
        return flags;
    }

    static bool Overrides(Type t, string name, Type parameter)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { parameter });
        // Reflection reports the most derived declaration, so an override in an intermediate base
        // class counts too, while Behaviour's own version does not.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
