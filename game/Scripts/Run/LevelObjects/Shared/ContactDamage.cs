using System.Numerics;
using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>What the two contact damage dealers share: the player's hit, the push-back and the carrying.</summary>
public static class ContactDamage
{
    public static Vector2 Normalised(Vector2 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector2.Zero;
    }

    public static Rigidbody2D? PlayerBody
    {
        get
        {
            var pilot = MainController.Game.OrNull()?.PlayerCharacter;
            return pilot != null ? pilot.Rigidbody.OrNull() : null;
        }
    }

    /// <summary>The damage controller's full damage with the first contact's point and relative velocity.</summary>
    public static void HitPlayer(Collision2D collision, float damage, int layer, DamageType type)
    {
        var controller = DamageController.Instance;
        if (controller == null) return;
        Vector2 point = Vector2.Zero, direction = collision.RelativeVelocity;
        if (collision.ContactCount > 0)
        {
            var contact = collision.GetContact(0);
            point = contact.Point;
            direction = contact.RelativeVelocity;
        }
        controller.InflictDamage(damage, point, direction, layer, type, null, null);
    }

    /// <summary>Sends the player back the way it came at <paramref name="speed"/>, or carries it on a moving hazard it stands on.</summary>
    public static void PushOrCarry(Behaviour dealer, Collision2D collision, bool repulse, float speed)
    {
        var body = PlayerBody;
        if (body == null) return;
        if (repulse)
        {
            body.LinearVelocity = -Normalised(body.LinearVelocity) * speed;
            return;
        }
        if (collision.GameObject.Name != DamageController.FeetColliderName) return;
        if (dealer.GameObject.GetComponent<IMovingObject>() is not { } moving) return;
        body.AddForceAtPosition((moving.Velocity + body.LinearVelocity) * body.Mass, body.Position, ForceMode2D.Impulse);
    }

    /// <summary>
    /// The trigger hit: the closest point on the dealer's collider as position; with <paramref name="repulse"/> the
    /// player's velocity is reflected about the dealer's repulsion normal and the player moved out of the overlap.
    /// </summary>
    public static void HitPlayerInTrigger(Behaviour dealer, Collider2D? own, Collider2D other, float damage, DamageType type, bool repulse,
        float speed, float angleCorrection)
    {
        var body = PlayerBody;
        var distance = own != null ? own.Distance(other) : default;
        var controller = DamageController.Instance;
        var hitPosition = own != null ? distance.PointA : new Vector2(other.Transform.Position.X, other.Transform.Position.Y);
        if (controller != null) controller.InflictDamage(damage, hitPosition, body != null ? body.LinearVelocity : Vector2.Zero, dealer.GameObject.Layer, type, null, null);
        if (!repulse || body == null) return;
        var v = Normalised(body.LinearVelocity);
        float theta = (dealer.Transform.EulerAngles.Z + angleCorrection) * GameMath.Deg2Rad;
        var n = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        // The mirror of the incoming direction off the surface with normal n (the reflection of −v about n).
        body.LinearVelocity = speed * (v - 2f * Vector2.Dot(v, n) * n);
        if (own != null) body.Position -= distance.Normal * distance.Distance;
    }

    public static bool IsCharacterCollider(Collider2D collider) => collider.CompareTag(Tags.CharacterCollider);
}
