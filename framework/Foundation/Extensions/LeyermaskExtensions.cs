using Engine;
using Engine.PhysicsSystem;

namespace Tarnwick;

public static class LeyermaskExtensions
{
    public static bool Contains(this LayerMask mask, int layer) => mask.IsInMask(layer);

    /// <summary>Whether the contact's other object is on a layer of the mask.</summary>
    public static bool Contains(this LayerMask mask, Collision2D contact) => mask.IsInMask(contact.GameObject.Layer);

    public static bool Contains(this LayerMask mask, GameObject gameObject) => mask.IsInMask(gameObject.Layer);
}
