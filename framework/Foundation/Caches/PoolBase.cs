using Engine;

namespace Tarnwick;

/// <summary>The common base of the typed pools.</summary>
public class PoolBase : Behaviour
{
}
