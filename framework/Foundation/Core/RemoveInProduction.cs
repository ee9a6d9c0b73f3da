using Engine;

namespace Tarnwick;

/// <summary>Development-only objects: outside a development (debug) build the whole object goes at creation.</summary>
public sealed class RemoveInProduction : Behaviour
{
#if !DEBUG
    protected override void Awake() => DestroyImmediate(GameObject);
#endif
}
