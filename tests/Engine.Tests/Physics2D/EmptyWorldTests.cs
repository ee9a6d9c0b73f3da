using Engine.Testing;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>Steps of a world without bodies are skipped; a world that was empty for a while, or emptied, must go on
/// exactly like a fresh one.</summary>
public class EmptyWorldTests
{
    /// <summary>Frames with nothing in the world, then a box dropped onto the ground: where it is 60 frames later and what it touched.</summary>
    static string Drop(int emptyFramesBefore, bool emptyAgainFirst)
    {
        using var game = TestGame.Create();
        game.Step(emptyFramesBefore);
        if (emptyAgainFirst)
        {
            var early = PhysicsScene.Box("Early", 0, 5);
            game.Step(3);
            EngineObject.DestroyImmediate(early.GameObject);
            game.Step(emptyFramesBefore);
        }
        var log = PhysicsScene.Ground(0).AddComponent<ContactLog>();
        var box = PhysicsScene.Box("Box", 0.3f, 3);
        box.AngularVelocity = 40;
        game.Step(60);
        var p = box.Position;
        return $"{p.X:R} {p.Y:R} {box.Rotation:R} {box.LinearVelocity.X:R} {box.LinearVelocity.Y:R} | {log.Count("CollisionEnter")} enter, {log.Count("CollisionStay")} stay";
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(1, true)]
    [InlineData(25, true)]
    public void ABodyAfterEmptyStepsMovesLikeOneInAFreshWorld(int emptyFrames, bool emptiedFirst)
    {
        string fresh = Drop(0, false);
        Assert.Equal(fresh, Drop(emptyFrames, emptiedFirst));
        Assert.DoesNotContain("| 0 enter", fresh);
    }
}
