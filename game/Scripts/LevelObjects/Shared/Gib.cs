using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>A debris piece kept hidden under its owner; <see cref="GibIhm"/> frees it and throws it with a random impulse and spin.</summary>
public class Gib : Behaviour
{
    public Rigidbody2D? body;
    public float maxImpulse = 6f;
    public float maxTorque = 3f;

    public void GibIhm()
    {
        var at = Transform.Position;
        Transform.SetParent(null, worldPositionStays: true);
        Transform.Position = at;
        GameObject.SetActive(true);
        if (body == null) return;
        body.BodyType = RigidbodyType2D.Dynamic;
        body.Simulated = true;
        var direction = Rng.OnUnitCircle;
        if (direction.Y < 0f) direction.Y = -direction.Y;
        body.AddForce(direction * Rng.Range(maxImpulse * 0.5f, maxImpulse), ForceMode2D.Impulse);
        body.AddTorque(Rng.Range(-maxTorque, maxTorque), ForceMode2D.Impulse);
    }
}
