using System.Numerics;
using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>A body that, when it hits something, keeps its speed and turns along the surface, to the side its motion already favoured.</summary>
public class CollidePerpendicular : Behaviour
{
    public Rigidbody2D? rigidbody;
    public Vector2 lastVelocity;

    protected override void FixedUpdate()
    {
        if (rigidbody != null) lastVelocity = rigidbody.LinearVelocity;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (rigidbody == null || collision.ContactCount == 0) return;
        rigidbody.LinearVelocity = Slide(lastVelocity, collision.GetContact(0).Normal);
    }

    /// <summary>The velocity of speed |<paramref name="velocity"/>| along the surface of normal <paramref name="normal"/>.</summary>
    public static Vector2 Slide(Vector2 velocity, Vector2 normal)
    {
        float speed = velocity.Length();
        return normal.X * velocity.Y - normal.Y * velocity.X >= 0f
            ? speed * new Vector2(-normal.Y, normal.X)
            : speed * new Vector2(normal.Y, -normal.X);
    }
}
