using Tarnwick;

namespace Vell;

/// <summary>A pool of one projectile kind; every instance it makes returns itself here when its flight ends.</summary>
public class ProjectileCache : MonoBehaviourGameObjectCache<Projectile>
{
    /// <summary>Binds the return; an instance made ahead (prefill) waits inactive, one handed out is activated by the hand-out.</summary>
    protected override void InitNewComponent(Projectile component)
    {
        component.ReturnToCache = ReturnObject;
        component.GameObject.SetActive(false);
    }
}
