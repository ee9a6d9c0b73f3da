using Tarnwick;

namespace Vell;

/// <summary>A pool of homing missiles: each is handed out with full health and its body and exhaust on.</summary>
public class HomingMissileCache : MonoBehaviourGameObjectCache<HomingMissile>
{
    protected override void InitNewComponent(HomingMissile component) => component.ReturnToCache = ReturnObject;

    public override HomingMissile GetObject()
    {
        var missile = base.GetObject();
        missile.CurrentHealth = missile.Health;
        missile.SetEnabled(true);
        return missile;
    }
}
