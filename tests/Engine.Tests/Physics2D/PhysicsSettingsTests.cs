/*
 * Checks that a project's physics settings reach the world. The constructor writes a project.json
 * into a temporary folder, the test starts a game with that folder as content root, and the values
 * are then read back and tried on a falling box.
 */
using System.Numerics;
using Engine.PhysicsSystem;
using Engine.Testing;
using Xunit;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public sealed class PhysicsSettingsTests : IDisposable
{
    readonly TempFolder root = TempFolder.Create("physics-settings");

    public PhysicsSettingsTests()
    {
        // Written before the game is created, because the world takes its settings at the start.
        File.WriteAllText(Path.Combine(root.Path, "project.json"), """
            { "physics2D": { "gravity": [0, -20], "queriesHitTriggers": false, "queriesStartInColliders": false,
                "ignore": [["Water", "UI"]] } }
            """);
    }

    public void Dispose() => root.Dispose();

    [Fact]
    public void TheWorldStartsFromTheProjectsPhysicsSettings()
    {
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = root.Path });
        Assert.Equal(new Vector2(0, -20), Physics2D.Gravity);
        Assert.False(Physics2D.QueriesHitTriggers);
        Assert.False(Physics2D.QueriesStartInColliders);
        // The file names Water and UI, which are layers 4 and 5. Ignoring that pair leaves Water
        // against Water colliding.
        Assert.True(Physics2D.GetIgnoreLayerCollision(4, 5));
        Assert.False(Physics2D.GetIgnoreLayerCollision(4, 4));

        var box = Box("Box", 0, 10);
        game.StepSeconds(0.5f);
        // 25 steps at 20 units/s²: 2.6 units with the step's semi-implicit Euler.
        Assert.InRange(10 - box.Position.Y, 2.5f, 2.7f);
    }
}
