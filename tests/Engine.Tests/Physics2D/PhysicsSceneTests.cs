/*
 * Checks that physics bodies follow the life of scenes and objects: loaded additively, unloaded,
 * or copied. Both tests load the same base scene, whose ground carries a ContactLog, then drop a
 * box and read where it rests and how many contacts began or ended.
 */
using System.Numerics;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Physics;

public class PhysicsSceneTests
{
    /// <summary>
    /// The ground is 1 high and centred on 0, so its surface is at 0.5 and a unit crate rests at
    /// height 1.
    /// </summary>
    static SceneSource Base()
    {
        var scene = SceneBuilder.Create("Base");
        scene.Object("Ground").Add<BoxCollider2D>(c => c.Size = new Vector2(20, 1)).Add<ContactLog>();
        return scene.Build();
    }

    [Fact]
    public void BodiesOfAnAdditiveSceneMeetTheBaseSceneAndLeaveWhenItUnloads()
    {
        using var game = TestGame.Create();
        game.LoadScene(Base());
        var stage = SceneBuilder.Create("Stage");
        stage.Object("Crate").At(0, 3).Add<Rigidbody2D>().Add<BoxCollider2D>();
        game.LoadScene(stage.Build(), LoadSceneMode.Additive);
        var ground = game.Find<ContactLog>("Ground")!;

        game.StepSeconds(1.5f);
        Assert.Equal(1, ground.Count("CollisionEnter"));
        Assert.Equal(1f, game.Find("Crate")!.Transform.Position.Y, 1);

        var unload = SceneManager.UnloadSceneAsync(SceneManager.GetSceneByName("Stage"));
        Assert.True(game.StepUntil(() => unload.IsDone, 2));
        // Further steps give the ground time to hear that the crate's contact has ended.
        game.Step(3);
        Assert.Equal(1, ground.Count("CollisionExit"));
    }

    /// <summary>
    /// The original floats at 3 without gravity while the copy falls. The copy rests at 0.5 + 0.25
    /// = 0.75, and the single enter shows that only one box landed.
    /// </summary>
    [Fact]
    public void AnInstantiatedCopyGetsBodyAndShapeOfItsOwn()
    {
        using var game = TestGame.Create();
        game.LoadScene(Base());
        var original = new GameObject("Crate");
        original.Transform.Position = new Vector3(-3, 3, 0);
        original.AddComponent<Rigidbody2D>().GravityScale = 0;
        original.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var copy = EngineObject.Instantiate(original);
        copy.Transform.Position = new Vector3(3, 3, 0);
        copy.GetComponent<Rigidbody2D>()!.GravityScale = 1;

        game.StepSeconds(1.5f);
        Assert.Equal(3f, original.Transform.Position.Y, 3);
        Assert.Equal(0.75f, copy.Transform.Position.Y, 1);
        Assert.Equal(new Vector2(0.5f, 0.5f), copy.GetComponent<BoxCollider2D>()!.Size);
        Assert.Equal(1, game.Find<ContactLog>("Ground")!.Count("CollisionEnter"));
    }
}
