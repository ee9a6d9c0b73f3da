using Engine;
using Tarnwick;

namespace Vell;

/// <summary>The pool of lava droplets; the last one enabled is the one lava drops find.</summary>
public class LavaDropletCache : MonoBehaviourGameObjectCache<LavaDroplet>
{
    public static LavaDropletCache? Instance { get; private set; }

    protected override void OnEnable() => Instance = this;

    protected override void InitNewComponent(LavaDroplet component) => component.ReturnToCache = ReturnProjectile;

    void ReturnProjectile(Projectile projectile)
    {
        if (projectile is LavaDroplet droplet) ReturnObject(droplet);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => Instance = null;
}
