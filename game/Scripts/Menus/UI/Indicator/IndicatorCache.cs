using Tarnwick;

namespace Vell;

/// <summary>The pool of off-screen indicators.</summary>
public class IndicatorCache : MonoBehaviourGameObjectCache<OutOfScreenIndicator>
{
}
