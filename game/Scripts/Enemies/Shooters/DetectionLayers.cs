using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>
/// Detection areas (turrets, drones) sit on the <see cref="Layers.OnlyPlayer"/> layer, which meets the pilot alone:
/// a shot or a crate passing through would otherwise take the area's contact and its exit clear the pilot's.
/// </summary>
public static class DetectionLayers
{
    [EngineStartup(StartupPhase.BeforeFirstScene)]
    public static void Apply()
    {
        int detection = (int)Layers.OnlyPlayer - 1, pilot = (int)Layers.Character - 1;
        for (int layer = 0; layer < 32; layer++)
            if (layer != pilot) Physics2D.IgnoreLayerCollision(detection, layer);
    }
}
