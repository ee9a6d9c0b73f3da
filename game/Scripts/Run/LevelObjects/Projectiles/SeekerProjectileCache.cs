using Tarnwick;

namespace Vell;

/// <summary>A pool of seeking (and barrier) shots.</summary>
public class SeekerProjectileCache : MonoBehaviourGameObjectCache<SeekerProjectile>
{
    /// <summary>Binds the return; an instance made ahead (prefill) waits inactive, one handed out is activated by the hand-out.</summary>
    protected override void InitNewComponent(SeekerProjectile component)
    {
        component.ReturnToCache = ReturnProjectile;
        component.GameObject.SetActive(false);
    }

    void ReturnProjectile(Projectile projectile)
    {
        if (projectile is SeekerProjectile seeker) ReturnObject(seeker);
    }
}
