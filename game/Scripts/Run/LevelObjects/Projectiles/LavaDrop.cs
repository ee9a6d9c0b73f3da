/*
 * Takes a rising draw order at Start and, when it hits, launches pooled droplets that share this
 * order. Without a LavaDropletCache instance or with a count of 0 it sprays nothing.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>A projectile that sprays lava droplets around the hit's normal; each drop draws above the ones made before it.</summary>
public class LavaDrop : Projectile
{
    public const float k_quartPi = 0.7853982f;
    /// <summary>
    /// One counter for the whole class, so a later drop gets a higher number.
    /// </summary>
    static int sortOrder;

    public int dropletSpawnCount = 3;
    public float dropletForce = 3f;
    public SpriteRenderer? spriteRenderer;
    public int currentSortOrder;

    public static int NextSortOrder => sortOrder;

    protected override void Start()
    {
        currentSortOrder = sortOrder++;
        if (spriteRenderer != null) spriteRenderer.SortingOrder = currentSortOrder;
    }

    public override void OnHit(GameObject? by, Vector2 contact, Vector2 normal)
    {
        var pool = LavaDropletCache.Instance;
        if (dropletSpawnCount <= 0 || pool == null) return;
        var at = Transform.Position;
        for (int i = 0; i < dropletSpawnCount; i++)
        {
            var droplet = pool.GetObject();
            droplet.SortOrder = currentSortOrder;
            float angle = Rng.Range(-k_quartPi, k_quartPi);
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            // Rotates the normal by up to 45 degrees either way: (0, 1) turned by +45 degrees
            // gives about (-0.71, 0.71).
            var dir = new Vector2(cos * normal.X - sin * normal.Y, cos * normal.Y + sin * normal.X);
            float mass = droplet.Rigidbody != null ? droplet.Rigidbody.Mass : 1f;
            // Scaled by mass so heavy droplets are not slower; force 3 and mass 2 give 3 to 6.
            float force = Rng.Range(0.5f * dropletForce, dropletForce) * mass;
            droplet.Shoot(new Vector3(at.X, at.Y, at.Z + 0.1f), dir * force, Vector3.UnitY);
        }
    }
}
