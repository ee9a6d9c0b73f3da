using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>What shots touch: the player's shots pass the pilot, the pickups and each other; enemy shots pass each other.</summary>
public static class ProjectileLayers
{
    [EngineStartup(StartupPhase.BeforeFirstScene)]
    public static void Apply()
    {
        int player = (int)Layers.Player1Projectiles - 1, enemy = (int)Layers.EnemyProjectiles - 1;
        Physics2D.IgnoreLayerCollision(player, (int)Layers.Character - 1);
        Physics2D.IgnoreLayerCollision(player, (int)Layers.Collectables - 1);
        Physics2D.IgnoreLayerCollision(player, player);
        Physics2D.IgnoreLayerCollision(player, enemy);
        Physics2D.IgnoreLayerCollision(enemy, enemy);
    }
}
