using System.Collections;
using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The totem head's bat roost and the pool of its bats: a burst releases its bats one by one, <see cref="spawnInterval"/>
/// apart, each along the direction to where the target was when the burst began, turned by a small random angle.
/// </summary>
public class BatSpawn : MonoBehaviourGameObjectCache<BatProjectile>
{
    public float randomAngleDelta = 0.1f;
    public float spawnInterval = 0.1f;
    public float batHealth = 1f;

    readonly Action<Projectile> returnBat;

    public BatSpawn() => returnBat = ReturnBat;

    /// <summary>Bats released since the roost was made.</summary>
    public int Released { get; private set; }

    protected override void InitNewComponent(BatProjectile component)
    {
        component.ReturnToCache = returnBat;
        component.GameObject.SetActive(false);
    }

    void ReturnBat(Projectile projectile)
    {
        if (projectile is BatProjectile bat) ReturnObject(bat);
    }

    public void Spawn(int number, Rigidbody2D target, float speed)
    {
        var p = Transform.Position;
        var direction = target.Position - new Vector2(p.X, p.Y);
        StartRoutine(release(number, direction, speed));
    }

    IEnumerator release(int number, Vector2 direction, float speed)
    {
        for (int i = 0; i < number; i++)
        {
            if (i > 0) yield return Wait.RealSeconds(spawnInterval);
            var bat = GetObject();
            bat.ReturnToCache = returnBat;
            bat.SetHealth(batHealth);
            if (bat.Rigidbody != null) bat.Rigidbody.Reset();
            var p = Transform.Position;
            bat.Shoot(p, Turn(direction, Rng.Range(-randomAngleDelta, randomAngleDelta)), speed);
            Released++;
        }
    }

    /// <summary><paramref name="v"/> turned by <paramref name="radians"/> (counter-clockwise).</summary>
    public static Vector2 Turn(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
