using Tarnwick;

namespace Vell;

/// <summary>A pool of homing missiles: each is handed out with full health and its body and exhaust on.</summary>
public class HomingMissileCache : MonoBehaviourGameObjectCache<HomingMissile>
{
    /// <summary>Binds the return; an instance made ahead (prefill) waits inactive, one handed out is activated by the hand-out.</summary>
    protected override void InitNewComponent(HomingMissile component)
    {
        component.ReturnToCache = ReturnObject;
        component.GameObject.SetActive(false);
    }

    public override HomingMissile GetObject()
    {
        var missile = base.GetObject();
        missile.CurrentHealth = missile.Health;
        missile.SetEnabled(true);
        return missile;
    }
}
