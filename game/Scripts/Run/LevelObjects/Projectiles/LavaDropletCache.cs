using Engine;
using Tarnwick;

namespace Vell;

/// <summary>The pool of lava droplets; the last one enabled is the one lava drops find.</summary>
public class LavaDropletCache : MonoBehaviourGameObjectCache<LavaDroplet>
{
    public static LavaDropletCache? Instance { get; private set; }

    protected override void OnEnable() => Instance = this;

    /// <summary>Binds the return; an instance made ahead (prefill) waits inactive, one handed out is activated by the hand-out.</summary>
    protected override void InitNewComponent(LavaDroplet component)
    {
        component.ReturnToCache = ReturnProjectile;
        component.GameObject.SetActive(false);
    }

    void ReturnProjectile(Projectile projectile)
    {
        if (projectile is LavaDroplet droplet) ReturnObject(droplet);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => Instance = null;
}
