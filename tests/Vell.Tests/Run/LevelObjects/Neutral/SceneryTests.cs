/*
 * Runs drifters, their spawner and lamps frame by frame and checks positions, counts and light
 * levels against worked-out values. Helpers build one component with known settings: Drifter and
 * MakeLamp by hand, Template from content, and Spawner around the templates it is given. Random
 * choices come from Rng, which the tests seed first where chance affects the outcome. The showcase
 * class does without the host and runs the whole Scenery scene instead.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Engine.Rendering.Lights;
using Xunit;

namespace Vell.Tests;

/// <summary>Drifting scenery, its spawner and the breathing, flickering lamps.</summary>
public sealed class SceneryTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    static MovingObject Template(string name) => Content.LoadTemplate("Scenery/" + name).GetComponent<MovingObject>()!;

    /// <summary>
    /// A chance of 0 keeps the target height fixed and 1 lets it wander, in whole units at this
    /// movement ratio of 1.
    /// </summary>
    static MovingObject Drifter(Vector3 at, float chance, float lifetime)
    {
        var go = new GameObject("Drifter");
        go.Transform.Position = at;
        var drifter = go.AddComponent<MovingObject>();
        drifter.MovementChance = chance;
        drifter.YMovementSpeed = 0.5f;
        drifter.YRandomMovementRatio = 1f;
        drifter.MovementSpeed = new Vector3(-2f, 0f, 0f);
        drifter.RemovalDelay = lifetime;
        return drifter;
    }

    [Fact]
    public void ADrifterThatNeverWandersCrossesAtItsSpeedKeepsItsHeightAndRemovesItselfAfterItsLifetime()
    {
        var drifter = Drifter(new Vector3(10f, 3f, 2f), chance: 0f, lifetime: 2f);
        // Set apart from its height, it eases back by at most one step a frame.
        host.Step();
        // The first step has already fixed the target height at 3, so this leaves the drifter 0.2
        // off its target. At 0.5 units a second it is back after 0.4 s.
        drifter.Transform.Position = new Vector3(drifter.Transform.Position.X, 3.2f, 2f);
        MovingObject? removed = null;
        drifter.Remove += d => removed = d;
        host.Game.StepSeconds(1f);
        var at = drifter.Transform.Position;
        Assert.Equal(3f, drifter.TargetY);
        Assert.InRange(at.Y, 3f - 0.5f / 64f - 1e-4f, 3f + 0.5f / 64f + 1e-4f);
        // About 1 s of travel at 2 units a second, with room for one frame less or two more, since
        // the step before the move counts as well.
        Assert.InRange(at.X, 10f - 2f * (1f + 2f / 64f), 10f - 2f * (1f - 1f / 64f));
        Assert.Equal(2f, at.Z);
        Assert.Null(removed);
        // Just over 2.1 s in all, past the lifetime of 2 s. The Remove event hands over the
        // drifter itself, so a listener can tell which one went.
        host.Game.StepSeconds(1.1f);
        Assert.Same(drifter, removed);
        Assert.False(drifter.IsAlive());
    }

    [Fact]
    public void ADrifterThatAlwaysWandersMovesItsTargetByWholeStepsAndFollowsIt()
    {
        Rng.InitState(7);
        var drifter = Drifter(new Vector3(0f, 0f, 0f), chance: 1f, lifetime: 60f);
        host.Step(2);
        var seen = new HashSet<float>();
        for (int i = 0; i < 64; i++)
        {
            host.Step();
            seen.Add(drifter.TargetY);
            Assert.Equal(MathF.Round(drifter.TargetY), drifter.TargetY, 4);
        }
        // More than three heights rule out a target that merely flips between two.
        Assert.True(seen.Count > 3, "the target wanders");
    }

    static MovingObjectSpawner Spawner(params MovingObject[] templates)
    {
        var go = new GameObject("Spawner");
        go.Transform.Position = new Vector3(5f, 2f, 0f);
        var spawner = go.AddComponent<MovingObjectSpawner>();
        spawner.objectPrefabs = templates;
        spawner.objectSpeed = new Vector3(-1f, 0f, 0f);
        return spawner;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void APrefilledSpawnerPlacesItsPopulationInItsAreaWithEveryTemplateAndItsSpeed(int templates)
    {
        Rng.InitState(3);
        // With two templates both names must turn up among the 12 objects, which depends on the
        // random choices and so on the seed.
        MovingObject[] made = templates == 1 ? [Template("Mote")] : [Template("Mote"), Template("DustDrift")];
        var spawner = Spawner(made);
        spawner.prefill = true;
        spawner.maxObjects = 12;
        // One spawn in 1000 s, so the 12 objects counted after a single step come from the
        // prefill.
        spawner.spawnsPerSecond = 0.001f;
        spawner.prefillFromX = -10;
        spawner.prefillToX = 10;
        // The range is relative to the spawner at height 2, so targets may lie from -1 to 5.
        spawner.prefillFromY = -3;
        spawner.prefillToY = 3;
        host.Step();
        Assert.Equal(12, spawner.MovingObjects.Count);
        var names = new HashSet<string>();
        foreach (var drifter in spawner.MovingObjects)
        {
            // Without the clone suffix, instances of one template share a name and count once in
            // the set.
            names.Add(drifter.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
            Assert.Equal(new Vector3(-1f, 0f, 0f), drifter.MovementSpeed);
            // Each wanders about the height it was made at, within the area.
            Assert.InRange(drifter.TargetY, 2f - 3f, 2f + 3f);
            Assert.Equal(drifter.TargetY, drifter.Transform.Position.Y, 1);
        }
        Assert.Equal(templates, names.Count);
    }

    [Fact]
    public void AWaveSpawnerFillsUpAtItsRateWaitsForTheWholeWaveToGoThenPauses()
    {
        Rng.InitState(5);
        var spawner = Spawner(Template("Mote"));
        spawner.maxObjects = 3;
        spawner.spawnsPerSecond = 2f;
        spawner.respawnAfterTime = true;
        // A range from 0 to 0 removes the wait before the first wave, so the first object is there
        // almost at once.
        spawner.firstRespawnTimeRangeFrom = 0f;
        spawner.firstRespawnTimeRangeTo = 0f;
        // The spawner's lifetime holds for what it makes, whatever the template says.
        spawner.removalDelay = 3f;
        host.Step(2);
        Assert.Single(spawner.MovingObjects);
        // At 2 a second the objects come 0.5 s apart: still one after 0.45 s, two after 0.55 s and
        // three after 1.05 s, which is the maximum.
        host.Game.StepSeconds(0.45f);
        Assert.Single(spawner.MovingObjects);
        host.Game.StepSeconds(0.1f);
        Assert.Equal(2, spawner.MovingObjects.Count);
        host.Game.StepSeconds(0.5f);
        Assert.Equal(3, spawner.MovingObjects.Count);
        Assert.False(spawner.allRemoved);
        // The first goes at 3 s, the wave only when the third has gone; then 15-20 s pass before the next.
        host.Game.StepSeconds(2.2f);
        // At about 3.25 s the first has outlived its 3 s, and its place is not refilled while
        // others of the wave remain.
        Assert.Equal(2, spawner.MovingObjects.Count);
        Assert.False(spawner.allRemoved);
        host.Game.StepSeconds(1.1f);
        Assert.Empty(spawner.MovingObjects);
        Assert.True(spawner.allRemoved);
        host.Game.StepSeconds(14.8f);
        Assert.Empty(spawner.MovingObjects);
        // Together with the step before, 20.1 s have passed since allRemoved was seen set, more
        // than the longest pause.
        host.Game.StepSeconds(5.3f);
        Assert.NotEmpty(spawner.MovingObjects);
    }

    static (Lamp Lamp, Light2D Light) MakeLamp(float offset)
    {
        var go = new GameObject("Lamp");
        var light = go.AddComponent<Light2D>();
        // Intensity 2 with a MinAlpha of 0.5 gives a breathing range of 1 to 2.
        light.Intensity = 2f;
        var lamp = go.AddComponent<Lamp>();
        lamp.Lights = [light];
        lamp.MinAlpha = 0.5f;
        lamp.Offset = offset;
        return (lamp, light);
    }

    [Fact]
    public void ALampHoldsOneBrightnessUntilItsFirstActionThenBreathesAndFlickersDimmed()
    {
        Rng.InitState(11);
        var (lamp, light) = MakeLamp(offset: 2f);
        host.Step();
        // The held brightness belongs to the lamp's first frame, one frame before the time read
        // here.
        float start = Time.GameTime - VellHost.FrameDelta;
        // The sine is mapped from -1..1 to 0..1 and then to 0.5..1 of the full 2: a sine of 1
        // gives 2, 0 gives 1.5 and -1 gives 1.
        float expected = 2f * (0.5f + 0.5f * (MathF.Sin(start + 2f) + 1f) / 2f);
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            Assert.Equal(expected, light.Intensity, 2);
        }
        float min = float.MaxValue, max = 0f;
        int dimmedFrames = 0;
        for (int i = 0; i < 64 * 20; i++)
        {
            host.Step();
            min = MathF.Min(min, light.Intensity);
            max = MathF.Max(max, light.Intensity);
            if (lamp.LightOut)
            {
                dimmedFrames++;
                Assert.True(light.Intensity <= 2f * 0.1f + 1e-4f, $"dimmed to {light.Intensity}");
            }
            else Assert.InRange(light.Intensity, 1f - 1e-4f, 2f + 1e-4f);
        }
        // Over these 20 s the light has to dim at some point, but for less than 4 s in total.
        Assert.True(dimmedFrames > 0 && dimmedFrames < 64 * 4, $"{dimmedFrames} dimmed frames");
        // The minimum is first raised to 1, the lowest undimmed level, so that the dips of a
        // flicker cannot pass for breathing.
        Assert.True(max - MathF.Max(min, 1f) > 0.3f, "the light breathes");
    }
}

/// <summary>The scenery scene: each piece does its part on its own.</summary>
public sealed class SceneryShowcaseTests
{
    [Fact]
    public void TheSceneryScenesDriftersLampsLeverFaceAndWarningAllRun()
    {
        using var game = Engine.Testing.TestGame.Create(new Engine.Testing.TestGameOptions { StartScene = "Scenery" });
        // Five seconds let the spawner fill up, the crank reach its stop and the warning play its
        // blips before they are read.
        game.StepSeconds(5f);
        var spawner = game.Find<MovingObjectSpawner>("Drifters")!;
        Assert.Equal(spawner.maxObjects, spawner.MovingObjects.Count);
        Assert.True(game.Find<Lever>("LeverCrank")!.Locked, "the crank reaches its stop");
        var lamp = game.Find<Lamp>("LampA")!;
        var light = lamp.Lights[0]!;
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            game.Step();
            // Rounding keeps tiny float differences from counting as new brightness levels.
            seen.Add(MathF.Round(light.Intensity, 3));
        }
        Assert.True(seen.Count > 5, "the lamp breathes");
        Assert.True(game.Find<TargettingWarning>("TargettingWarning")!.BlipsPlayed >= 8, "the warning locked on");
    }
}
