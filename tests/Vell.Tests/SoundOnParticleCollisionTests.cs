/*
 * Checks that a particle system's collisions play the sound once per object hit, at the first
 * landing point. The test builds two box colliders and a system that emits on command, steps the
 * host for a second, then reads the positions that PlacedSound recorded in place of playing
 * anything.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Xunit;

namespace Vell.Tests;

/// <summary>A sound that keeps where it was asked to play.</summary>
public sealed class PlacedSound : Sound
{
    public readonly List<Vector3> Played = new();

    public override void Play(Vector3 position) => Played.Add(position);
}

public sealed class SoundOnParticleCollisionTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void DropsHittingTwoThingsSplishOnceOnEachWhereTheFirstDropLands()
    {
        foreach (var (name, at, size) in new[] { ("Floor", new Vector2(0, -3), new Vector2(20, 1)), ("Crate", new Vector2(4, -2), new Vector2(1, 1)) })
        {
            var wall = new GameObject(name);
            wall.Transform.Position = new Vector3(at, 0);
            wall.AddComponent<BoxCollider2D>().Size = size;
        }
        var go = new GameObject("Drops");
        var system = go.AddComponent<ParticleSystem>();
        // Without play on awake, an emission rate or a shape, drops come only from the Emit calls
        // below, at the positions given there.
        system.Main.PlayOnAwake = false;
        system.Main.StartLifetime = 10f;
        system.Main.StartSize = 0.1f;
        system.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        system.Emission.RateOverTime = 0f;
        system.Shape.Enabled = false;
        system.Collision.Enabled = true;
        system.Collision.Bounce = 0f;
        system.Collision.SendCollisionMessages = true;
        var sound = new GameObject("Splish").AddComponent<PlacedSound>();
        go.AddComponent<SoundOnParticleCollision>().SplishSounds = sound;
        host.Step();
        // Two drops fall together onto the floor, so one sound per drop would give three plays,
        // not two.
        system.Emit(new EmitParams { Position = new Vector3(-1, 0, 0), Velocity = new Vector3(0, -8, 0) }, 2);
        system.Emit(new EmitParams { Position = new Vector3(4, 0, 0), Velocity = new Vector3(0, -8, 0) }, 1);
        host.StepSeconds(1f);
        Assert.Equal(2, sound.Played.Count);
        // Box tops are centre plus half the height: -3 + 0.5 = -2.5 for the floor, -2 + 0.5 = -1.5
        // for the crate.
        Assert.Contains(sound.Played, p => MathF.Abs(p.X + 1f) < 0.01f && MathF.Abs(p.Y + 2.5f) < 0.01f);
        Assert.Contains(sound.Played, p => MathF.Abs(p.X - 4f) < 0.01f && MathF.Abs(p.Y + 1.5f) < 0.01f);
    }
}
