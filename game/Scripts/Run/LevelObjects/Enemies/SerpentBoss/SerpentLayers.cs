using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>The serpent lives on the boss layer: enemy shots leave from its arms and pass its body.</summary>
public static class SerpentLayers
{
    [EngineStartup(StartupPhase.BeforeFirstScene)]
    public static void Apply() => Physics2D.IgnoreLayerCollision((int)Layers.EnemyProjectiles - 1, (int)Layers.Boss - 1);
}
