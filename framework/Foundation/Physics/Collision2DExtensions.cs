using System.Numerics;
using Engine.PhysicsSystem;

namespace Tarnwick;

public static class Collision2DExtensions
{
    /// <summary>The mean of the contact points; the zero vector for a collision without points (such as an exit).</summary>
    public static Vector2 GetContactsCenter(this Collision2D instance)
    {
        int count = instance.ContactCount;
        if (count == 0) return Vector2.Zero;
        var sum = Vector2.Zero;
        for (int i = 0; i < count; i++) sum += instance.GetContact(i).Point;
        return sum / count;
    }
}
