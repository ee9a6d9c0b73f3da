using Tarnwick;

namespace Vell;

/// <summary>A pool of floating mines: each new mine goes back to this pool when it is done.</summary>
public class MineCache : MonoBehaviourGameObjectCache<AirMine>
{
    protected override void InitNewComponent(AirMine component) => component.ReturnToCache = ReturnObject;
}
