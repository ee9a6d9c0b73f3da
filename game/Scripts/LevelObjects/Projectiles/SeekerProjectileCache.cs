/*
 * Gives each new shot a callback that puts it back in this pool; the callback receives the base
 * type, so anything but a SeekerProjectile is ignored.
 */
using Tarnwick;

namespace Vell;

/// <summary>A pool of seeking (and barrier) shots.</summary>
public class SeekerProjectileCache : MonoBehaviourGameObjectCache<SeekerProjectile>
{
    protected override void InitNewComponent(SeekerProjectile component) => component.ReturnToCache = ReturnProjectile;

    void ReturnProjectile(Projectile projectile)
    {
        if (projectile is SeekerProjectile seeker) ReturnObject(seeker);
    }
}
