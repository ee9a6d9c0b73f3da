/*
 * Drops particles onto two box colliders and checks what the collision module reports. Falling
 * builds the scene and emits two groups, the test then steps the game, and the nested Listener
 * records each OnParticleCollision call together with the events it reads back from the system.
 * The two tests differ only in SendCollisionMessages, which decides whether there is anything to
 * record.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Particles;

/// <summary>What particles report about the surfaces they hit: the hits of a step and one call per object hit.</summary>
public sealed class ParticleCollisionTests : IDisposable
{
    readonly TestGame game = TestGame.Create(new TestGameOptions { FrameDelta = 1f / 64 });

    public void Dispose() => game.Dispose();

    sealed class Listener : Behaviour
    {
        public readonly List<(string Other, int Events, Vector3 First)> Calls = new();
        readonly List<ParticleCollisionEvent> events = new();

        protected override void OnParticleCollision(GameObject other)
        {
            // The list is reused between calls, so only the name, the count and the first hit
            // point are kept from it.
            int n = GetComponent<ParticleSystem>()!.GetCollisionEvents(other, events);
            Calls.Add((other.Name, n, n > 0 ? events[0].Intersection : default));
        }
    }

    static void Wall(string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
    }

    (ParticleSystem System, Listener Listener) Falling(bool send)
    {
        // The floor's top is at -3 + 0.5 = -2.5 and the side wall's left face at 6 - 0.5 = 5.5,
        // the values the first test expects.
        Wall("Floor", new Vector2(0, -3), new Vector2(20, 1));
        Wall("Side", new Vector2(6, 0), new Vector2(1, 20));
        var go = new GameObject("Drops");
        var system = go.AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Main.StartLifetime = 10f;
        system.Main.StartSize = 0.1f;
        system.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        system.Emission.RateOverTime = 0f;
        system.Shape.Enabled = false;
        system.Collision.Enabled = true;
        system.Collision.Bounce = 0f;
        system.Collision.SendCollisionMessages = send;
        var listener = go.AddComponent<Listener>();
        game.Step();
        // Each group has 2.5 units to travel at 8 units a second, about 0.31 s or 20 steps, so 40
        // steps leave room for both hits.
        system.Emit(new EmitParams { Position = new Vector3(-1, 0, 0), Velocity = new Vector3(0, -8, 0) }, 3);
        system.Emit(new EmitParams { Position = new Vector3(3, 0, 0), Velocity = new Vector3(8, 0, 0) }, 2);
        return (system, listener);
    }

    [Fact]
    public void EachObjectHitIsReportedOnceAStepWithItsHitsFirstHitFirst()
    {
        var (_, listener) = Falling(send: true);
        game.Step(40);
        // Single also fails on a second call for the same object, so three particles landing
        // together must share one call, and resting ones must not report again.
        var floor = Assert.Single(listener.Calls, c => c.Other == "Floor");
        var side = Assert.Single(listener.Calls, c => c.Other == "Side");
        Assert.Equal(3, floor.Events);
        Assert.Equal(2, side.Events);
        Assert.Equal(-2.5f, floor.First.Y, 0.01f);
        Assert.Equal(-1f, floor.First.X, 0.01f);
        Assert.Equal(5.5f, side.First.X, 0.01f);
    }

    [Fact]
    public void WithoutTheMessagesParticlesStillStopButNothingIsReported()
    {
        var (system, listener) = Falling(send: false);
        game.Step(40);
        Assert.Empty(listener.Calls);
        // A lifetime of 10 s far outlasts the 0.625 s simulated, so a missing particle would mean
        // the collision removed it.
        Assert.Equal(5, system.ParticleCount);
        // Asking the system directly must give nothing either, not just the callback.
        Assert.Equal(0, system.GetCollisionEvents(GameObject.Find("Floor")!, new List<ParticleCollisionEvent>()));
    }
}
