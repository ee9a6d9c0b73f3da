using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// Releases one pickup per <see cref="releaseDamage"/> of damage taken; the remainder carries over. Pickups fly on
/// in the direction of the hit, within ±<see cref="angleVariation"/> radians.
/// </summary>
[Serializable]
public class DropOnDamage : DropInGame, IDamagable
{
    public float releaseDamage;
    public float angleVariation = 0.31415927f;
    [NonSerialized] public float damageSum;

    public static Vector2 rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public void InflictDamage(float damage, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? collider, object? damager)
    {
        float total = damageSum + damage;
        float quotient = total / releaseDamage;
        int count = float.IsFinite(quotient) ? (int)quotient : 0;
        damageSum = total - releaseDamage * count;
        for (int i = 0; i < count; i++)
        {
            float angle = Rng.Range(-angleVariation, angleVariation);
            var d = rotate(hitDirection, angle);
            float length = d.Length();
            var direction = length > 0.00001f ? d / length : Vector2.Zero;
            float speed = Rng.Range(0.25f * maxOutwardVelocity, maxOutwardVelocity);
            DoDrop(new Vector3(hitPosition, 0f), direction * speed);
        }
    }
}
