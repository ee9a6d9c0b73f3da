using Tarnwick;

namespace Vell;

/// <summary>A pool of spears: each hand-out binds the spear's return and gives it the pool's impact effect.</summary>
public class SpearCache : MonoBehaviourGameObjectCache<Spear>
{
    public ProjectileImpact? projectileImpact;
    readonly Action<Projectile> returnProjectile;

    public SpearCache() => returnProjectile = ReturnProjectile;

    /// <summary>An instance made ahead (prefill) waits inactive; one handed out is activated by the hand-out.</summary>
    protected override void InitNewComponent(Spear component) => component.GameObject.SetActive(false);

    public override Spear GetObject()
    {
        var spear = base.GetObject();
        spear.ReturnToCache = returnProjectile;
        spear.ProjectileImpact = projectileImpact;
        return spear;
    }

    void ReturnProjectile(Projectile projectile)
    {
        if (projectile is Spear spear) ReturnObject(spear);
    }
}
