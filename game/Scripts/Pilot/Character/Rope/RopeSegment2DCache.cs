using Tarnwick;

namespace Vell;

/// <summary>The pool of a rope's segments.</summary>
public class RopeSegment2DCache : MonoBehaviourGameObjectCache<RopeSegment2D>
{
}
