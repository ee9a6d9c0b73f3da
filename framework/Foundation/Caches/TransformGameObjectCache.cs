using Engine;

namespace Tarnwick;

/// <summary>A cache addressed through the copies' transforms.</summary>
public class TransformGameObjectCache : ComponentGameObjectCache<Transform>
{
}
