using Engine;

namespace Tarnwick;

/// <summary>A trigger contact: the other collider, then this object's collider.</summary>
[Serializable]
public class TriggerEvent : SceneEvent<Collider2D, Collider2D>
{
}
