/*
 * Gives each new shell a callback into this pool, filtered by type because it receives a plain
 * Projectile.
 */
using Tarnwick;

namespace Vell;

/// <summary>A pool of poison shells.</summary>
public class PoisonCache : MonoBehaviourGameObjectCache<PoisonShell>
{
    protected override void InitNewComponent(PoisonShell component) => component.ReturnToCache = ReturnProjectile;

    void ReturnProjectile(Projectile projectile)
    {
        if (projectile is PoisonShell shell) ReturnObject(shell);
    }
}
