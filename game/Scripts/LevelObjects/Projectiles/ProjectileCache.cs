using Tarnwick;

namespace Vell;

/// <summary>A pool of one projectile kind; every instance it makes returns itself here when its flight ends.</summary>
public class ProjectileCache : MonoBehaviourGameObjectCache<Projectile>
{
    protected override void InitNewComponent(Projectile component) => component.ReturnToCache = ReturnObject;
}
