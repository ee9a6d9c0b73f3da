using Tarnwick;

namespace Vell;

/// <summary>A pool of poison shells.</summary>
public class PoisonCache : MonoBehaviourGameObjectCache<PoisonShell>
{
    /// <summary>Binds the return; an instance made ahead (prefill) waits inactive, one handed out is activated by the hand-out.</summary>
    protected override void InitNewComponent(PoisonShell component)
    {
        component.ReturnToCache = ReturnProjectile;
        component.GameObject.SetActive(false);
    }

    void ReturnProjectile(Projectile projectile)
    {
        if (projectile is PoisonShell shell) ReturnObject(shell);
    }
}
