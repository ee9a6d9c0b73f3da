/*
 * Tests the particle system's behaviour through its public calls: emission, lifetime modules,
 * playback, shapes, sub-emitters, copying, drawing and loading from JSON. Most tests get a quiet
 * system from Make, switch on only what they examine, advance the game by whole frames and then
 * read particles back with GetParticles or inspect the recorded draws. The xUnit runner creates a
 * new instance, and so a new game, for each test case, and Dispose ends it. Time.TimeScale is
 * static and outlives the game, so it is reset there too.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    // Frames of 1/64 s add up exactly, so burst times fall on whole frames.
    readonly TestGame game = TestGame.Create(new TestGameOptions { FrameDelta = 1f / 64, RecordDraws = true });

    public void Dispose()
    {
        Time.TimeScale = 1;
        game.Dispose();
    }

    /// <summary>
    /// Reads the draws of the last frame, so a game.Step must come first. The cast throws if the
    /// current device is not the null one.
    /// </summary>
    static IReadOnlyList<RecordedDraw> Drawn() => ((NullGraphicsDevice)Graphics.Device).LastFrame;

    /// <summary>
    /// Loads a scene with a camera and one system that emits nothing by itself and whose particles
    /// stand still for 100 s, so a count changes only through what the test sets up. The configure
    /// action runs after these defaults and can override them, and before the scene loads, which
    /// matters for settings read at start such as PlayOnAwake and Prewarm.
    /// </summary>
    ParticleSystem Make(Action<ParticleSystem> configure, string name = "Particles", Vector3? at = null)
    {
        var s = SceneBuilder.Create("Particles");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        s.Object(name).At(at ?? Vector3.Zero).Add<ParticleSystem>(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = 100f;
            p.Main.StartSpeed = 0f;
            p.Emission.RateOverTime = 0f;
            configure(p);
        });
        game.LoadScene(s.Build());
        return game.Find<ParticleSystem>(name)!;
    }

    /// <summary>
    /// 64 frames of 1/64 s make one second, so a rate of 10 gives 10 particles. A time scale of 0
    /// stops that only for the system on scaled time.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 10)]
    [InlineData(0f, false, 0)]
    [InlineData(1f, true, 10)]
    [InlineData(0f, true, 10)]
    public void RateOverTimeFollowsScaledOrUnscaledTime(float timeScale, bool unscaled, int expected)
    {
        var ps = Make(p =>
        {
            p.Emission.RateOverTime = 10f;
            p.Main.UseUnscaledTime = unscaled;
        });
        Time.TimeScale = timeScale;
        ps.Play();
        game.Step(64);
        Assert.Equal(expected, ps.ParticleCount);
    }

    /// <summary>
    /// The first burst falls on frame 32 (0.5 s) and adds 3. The second fires on frame 64 (1 s) and
    /// again 0.25 s later on frame 80, adding 5 each time: 3, 8, 13. The row before each of these
    /// frames proves that nothing comes early, and 200 that a third cycle never comes.
    /// </summary>
    [Theory]
    [InlineData(31, 0)]
    [InlineData(32, 3)]
    [InlineData(63, 3)]
    [InlineData(64, 8)]
    [InlineData(79, 8)]
    [InlineData(80, 13)]
    [InlineData(200, 13)]
    public void BurstsEmitAtTheirTimesAndCycles(int frames, int expected)
    {
        var ps = Make(p =>
        {
            p.Main.Loop = false;
            p.Emission.Bursts = [new Burst(0.5f, 3), new Burst(1f, 5, 5, cycles: 2, repeatInterval: 0.25f)];
        });
        ps.Play();
        game.Step(frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void ALoopingSystemRepeatsItsBurstsEveryCycle()
    {
        var ps = Make(p =>
        {
            p.Main.Duration = 0.5f;
            p.Emission.Bursts = [new Burst(0f, 2)];
        });
        ps.Play();
        // The burst at time 0 fires within the first step. A cycle lasts 32 frames, so the later
        // checks, at frames 33 and 65, each sit just after the next repeat.
        game.Step(1);
        Assert.Equal(2, ps.ParticleCount);
        game.Step(32);
        Assert.Equal(4, ps.ParticleCount);
        game.Step(32);
        Assert.Equal(6, ps.ParticleCount);
    }

    [Fact]
    public void MaxParticlesCapsEmissionOfEveryKind()
    {
        var ps = Make(p =>
        {
            // One second at this rate plus the burst would give about 1030 particles, and none
            // dies within 100 s to make room, so the count has to stop at the cap.
            p.Main.MaxParticles = 50;
            p.Emission.RateOverTime = 1000f;
            p.Emission.Bursts = [new Burst(0f, 30)];
        });
        ps.Play();
        game.Step(64);
        Assert.Equal(50, ps.ParticleCount);
        // The system is already full, so each direct way in must leave the count alone. The 80
        // blank particles have no lifetime, but that only matters at an update, and none runs
        // before the count is read.
        ps.Emit(100);
        ps.Emit(new EmitParams { Position = Vector3.One }, 10);
        ps.SetParticles(new Particle[80], 80);
        Assert.Equal(50, ps.ParticleCount);
    }

    /// <summary>
    /// Age is the share of the lifetime that has passed. Size is StartSize 0.5 times multiplier 2
    /// times a curve from 1 to 3, which comes to 1 + 2 * age, so 1.5 at 0.25. Colour goes from
    /// white to red while alpha falls from 1 to 0, so green, blue and alpha are all 1 - age.
    /// </summary>
    public static TheoryData<float, float, Color> Ages => new()
    {
        { 0f, 1f, new Color(1, 1, 1, 1) },
        { 0.25f, 1.5f, new Color(1, 0.75f, 0.75f, 0.75f) },
        { 0.5f, 2f, new Color(1, 0.5f, 0.5f, 0.5f) },
        { 1f, 3f, new Color(1, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Ages))]
    public void ColourAndSizeOverLifetimeAtChosenAges(float age, float size, Color color)
    {
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(Color.White, 0), new GradientColorKey(Color.Red, 1)], [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)]);
        var ps = Make(p =>
        {
            p.Main.StartSize = 0.5f;
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.Color = gradient;
            p.SizeOverLifetime.Enabled = true;
            p.SizeOverLifetime.Size = new MinMaxCurve(2f, AnimationCurve.Linear(0, 1, 1, 3));
        });
        // Age is set through the remaining lifetime: 0.25 of 2 s leaves 1.5 s. At age 1 nothing
        // would remain and the next update would remove the particle before it is drawn, so a tiny
        // remainder is kept.
        ps.SetParticles([new Particle { StartLifetime = 2, RemainingLifetime = MathF.Max(2 * (1 - age), 1e-6f), StartSize = 0.5f, StartColor = new Color32(255, 255, 255, 255) }], 1);

        var particles = new Particle[4];
        Assert.Equal(1, ps.GetParticles(particles));
        Assert.Equal(size, particles[0].GetCurrentSize(ps), 3);
        var drawn = (Color)particles[0].GetCurrentColor(ps);
        AssertColor(color, drawn);

        // The drawn quad has that size and colour (paused, so the particle keeps its age).
        ps.Pause();
        game.Step();
        var quad = Drawn().Single(d => d.Renderers.Any(r => r is ParticleSystemRenderer));
        // Two triangles of three vertices; a different count would mean that more or less than one
        // particle was drawn.
        Assert.Equal(6, quad.Vertices.Length);
        Assert.Equal(size, quad.Bounds.Size.X, 2);
        AssertColor(color, quad.Vertices[0].Color);
    }

    /// <summary>
    /// Allows one and a half steps of an 8-bit channel, because a value such as 0.75 * 255 = 191.25
    /// cannot be stored exactly in a byte.
    /// </summary>
    static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 1.5 / 255);
        Assert.Equal(expected.G, actual.G, 1.5 / 255);
        Assert.Equal(expected.B, actual.B, 1.5 / 255);
        Assert.Equal(expected.A, actual.A, 1.5 / 255);
    }

    [Fact]
    public void APrewarmedLoopingSystemIsFullAtItsFirstFrame()
    {
        var cold = Make(p =>
        {
            p.Main.Duration = 2f;
            p.Main.StartLifetime = 2f;
            p.Emission.RateOverTime = 10f;
        }, "Cold");
        cold.Play();
        // Play alone creates nothing; a cold system needs a step before it emits.
        Assert.Equal(0, cold.ParticleCount);

        var warm = Make(p =>
        {
            p.Main.Duration = 2f;
            p.Main.StartLifetime = 2f;
            p.Main.Prewarm = true;
            // Overrides the default from Make so that the system starts, already prewarmed, as the
            // scene loads. No step runs before the first count.
            p.Main.PlayOnAwake = true;
            p.Emission.RateOverTime = 10f;
        }, "Warm");
        // 10 a second living 2 s settle at 20. The ranges leave room for a particle that is being
        // born or dying right at the edge, and a second later births and deaths must still
        // balance.
        Assert.InRange(warm.ParticleCount, 19, 20);
        game.Step(64);
        Assert.InRange(warm.ParticleCount, 19, 21);
    }

    [Fact]
    public void StopEmittingLetsParticlesPlayOutThenRunsTheStopAction()
    {
        int stopped = 0;
        var ps = Make(p =>
        {
            p.Main.StartLifetime = 0.5f;
            p.Main.StopAction = ParticleSystemStopAction.Callback;
            p.Emission.RateOverTime = 20f;
        });
        ps.Stopped += _ => stopped++;
        ps.Play();
        game.Step(32);
        int before = ps.ParticleCount;
        // Half a second at 20 a second gives about 10 particles, enough to show that Stop leaves
        // them in place.
        Assert.True(before > 5);

        ps.Stop();
        Assert.False(ps.IsEmitting);
        // A stopped system still counts as playing while particles live; only the death of the
        // last one ends it and raises Stopped.
        Assert.True(ps.IsPlaying);
        Assert.Equal(before, ps.ParticleCount);
        // The youngest particle lives 32 frames at most, so 40 frames outlast them all. The count
        // of 1 also shows that the callback is not repeated on the idle frames that follow.
        game.Step(40);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.Equal(1, stopped);

        // The system can be played again after it has run out. This time the stop clears it at
        // once, with no step in between.
        ps.Play();
        game.Step(16);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ANonLoopingSystemStopsAfterItsDurationAndDisablesItsObject()
    {
        var ps = Make(p =>
        {
            p.Main.Loop = false;
            p.Main.Duration = 0.25f;
            p.Main.StartLifetime = 0.25f;
            p.Main.StopAction = ParticleSystemStopAction.Disable;
            p.Emission.RateOverTime = 40f;
        });
        ps.Play();
        // 16 frames cover the 0.25 s duration, and 40 a second gives 10 particles. They live just
        // as long, so all are still there when emission ends.
        game.Step(16);
        Assert.False(ps.IsEmitting);
        Assert.Equal(10, ps.ParticleCount);
        // The last particle is gone by about frame 32, so at frame 36 the stop action must have
        // switched the object off.
        game.Step(20);
        Assert.False(ps.GameObject.ActiveSelf);
    }

    [Fact]
    public void PauseFreezesAndSimulateRunsAheadPaused()
    {
        var ps = Make(p => p.Emission.RateOverTime = 10f);
        // Simulate advances the system a full second inside the call and leaves it paused, so the
        // 64 game frames after it add nothing.
        ps.Simulate(1f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPaused);
        game.Step(64);
        Assert.Equal(10, ps.ParticleCount);
        // Play resumes from the paused state rather than starting over: the 10 existing particles
        // stay and one more second adds 10.
        ps.Play();
        game.Step(64);
        Assert.Equal(20, ps.ParticleCount);
        ps.Pause();
        game.Step(64);
        Assert.Equal(20, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 5f)]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    public void LocalParticlesMoveWithTheSystemAndWorldOnesStay(ParticleSystemSimulationSpace space, float expectedX)
    {
        var ps = Make(p =>
        {
            p.Main.SimulationSpace = space;
            p.Shape.Enabled = false;
        });
        ps.Emit(3);
        // Moved after emitting, so the particles were born at the origin. Local ones are carried
        // along to x = 5, while world ones must still be drawn at 0.
        ps.Transform.Position = new Vector3(5, 0, 0);
        game.Step();
        var quads = Drawn().Single(d => d.Renderers.Any(r => r is ParticleSystemRenderer));
        Assert.Equal(expectedX, quads.Bounds.Center.X, 3);
    }

    [Fact]
    public void GravityAndVelocityOverLifetimeMoveParticles()
    {
        var ps = Make(p =>
        {
            p.Main.GravityModifier = 1f;
            p.Shape.Enabled = false;
            p.VelocityOverLifetime.Enabled = true;
            p.VelocityOverLifetime.X = 2f;
        });
        // Emit is enough to have particles simulated; no Play call is needed.
        ps.Emit(1);
        game.Step(64);
        var particles = new Particle[1];
        ps.GetParticles(particles);
        // 2 units a second for one second. Gravity acts on y alone, so the two effects can be
        // checked on separate axes.
        Assert.Equal(2f, particles[0].Position.X, 3);
        // Semi-implicit Euler over 64 steps: g t² (n+1)/(2n).
        Assert.Equal(-9.81f * 65 / 128, particles[0].Position.Y, 2);
        // Velocity has no such step error: 64 steps of 9.81 / 64 add up to 9.81.
        Assert.Equal(-9.81f, particles[0].Velocity.Y, 3);
    }

    public static TheoryData<ParticleShapeType, float, float> Shapes => new()
    {
        // Shape, distance of the start point from the centre (or -1: anywhere), and the start direction's angle from +y (or -1: outward).
        { ParticleShapeType.Circle, 2f, -1f },
        { ParticleShapeType.Cone, -1f, 0f },
        { ParticleShapeType.Edge, -1f, 0f },
        { ParticleShapeType.Box, -1f, 0f },
    };

    /// <summary>
    /// One set of shape settings serves every row. A radius of 2 with thickness 0 puts circle
    /// starts on the rim, hence distance 2, and a cone angle of 0 makes its particles go straight
    /// up. The box of 4 by 2 reaches 2 sideways and 1 up and down, and the cone and edge must fit
    /// in the same limits.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesPlaceAndAimParticles(ParticleShapeType type, float distance, float angle)
    {
        var ps = Make(p =>
        {
            p.Main.StartSpeed = 1f;
            p.Shape.ShapeType = type;
            p.Shape.Radius = 2f;
            p.Shape.RadiusThickness = 0f;
            p.Shape.Angle = 0f;
            p.Shape.BoxSize = new Vector3(4, 2, 0);
        });
        ps.Emit(50);
        var particles = new Particle[50];
        ps.GetParticles(particles);
        foreach (var p in particles)
        {
            if (distance >= 0) Assert.Equal(distance, p.Position.Length(), 3);
            else
            {
                Assert.InRange(p.Position.X, -2.001f, 2.001f);
                Assert.InRange(p.Position.Y, -1.001f, 1.001f);
            }
            // Speed is 1, so the dot product of the unit outward direction and the velocity
            // reaches 1 only when the velocity points straight away from the centre.
            if (angle < 0) Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(p.Position), p.Velocity), 3);
            else Assert.Equal(Vector3.UnitY, p.Velocity);
        }
        // Rejects a shape that puts its particles on one spot, which the range checks alone would
        // accept, while tolerating a few equal values among the 50.
        Assert.True(particles.Select(p => p.Position.X).Distinct().Count() > 40);
    }

    [Fact]
    public void EmitParamsReplaceOnlyWhatTheySet()
    {
        var ps = Make(p =>
        {
            p.Main.StartSize = 0.25f;
            p.Main.StartColor = Color.Red;
            p.Shape.Enabled = false;
        });
        // Position, velocity and colour are given and must win, the blue over the red of Main.
        // Size and lifetime are left out, so they come from Main: 0.25, and the 100 s set by Make.
        // No step runs before the check, so the whole lifetime still remains.
        ps.Emit(new EmitParams { Position = new Vector3(1, 2, 0), Velocity = new Vector3(3, 0, 0), StartColor = new Color32(0, 0, 255, 255) }, 2);
        var particles = new Particle[2];
        Assert.Equal(2, ps.GetParticles(particles));
        Assert.All(particles, p =>
        {
            Assert.Equal(new Vector3(1, 2, 0), p.Position);
            Assert.Equal(new Vector3(3, 0, 0), p.Velocity);
            Assert.Equal(new Color32(0, 0, 255, 255), p.StartColor);
            Assert.Equal(0.25f, p.StartSize);
            Assert.Equal(100f, p.RemainingLifetime);
        });
    }

    [Fact]
    public void SetParticlesEndsThoseWithoutLifetimeAtTheNextUpdate()
    {
        var ps = Make(p => p.Shape.Enabled = false);
        ps.Emit(5);
        var particles = new Particle[5];
        ps.GetParticles(particles);
        particles[1].RemainingLifetime = 0;
        particles[3].RemainingLifetime = 0;
        particles[4].Position = new Vector3(7, 0, 0);
        // Particles 1 and 3 now have no lifetime left, and the last one is moved so that it can be
        // recognised afterwards.
        ps.SetParticles(particles, 5);
        game.Step();
        Assert.Equal(3, ps.GetParticles(particles));
        // Survivors keep their order as the gaps close: 0, 2 and 4 become 0, 1 and 2, so the moved
        // particle is found at index 2.
        Assert.Equal(new Vector3(7, 0, 0), particles[2].Position);
    }

    [Fact]
    public void SubEmittersBurstWhereParticlesDie()
    {
        var s = SceneBuilder.Create("Sub");
        s.Object("Parent").At(3, 1).Add<ParticleSystem>(p =>
        {
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = 0.5f;
            p.Main.StartSpeed = 0f;
            p.Shape.Enabled = false;
            p.Emission.RateOverTime = 0f;
            p.SubEmitters.Enabled = true;
        });
        s.Object("Spark").Add<ParticleSystem>(p =>
        {
            p.Main.PlayOnAwake = false;
            // World space lets the sparks' positions be compared directly with the place where the
            // parent's particles died, (3, 1, 0), although the Spark object itself was not put
            // there.
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.Main.StartSpeed = 0f;
            p.Shape.Enabled = false;
            p.Emission.Bursts = [new Burst(0, 4)];
        });
        game.LoadScene(s.Build());
        var parent = game.Find<ParticleSystem>("Parent")!;
        var spark = game.Find<ParticleSystem>("Spark")!;
        parent.SubEmitters.Death = [spark];
        parent.Emit(2);
        // A lifetime of 0.5 s ends at frame 32. Frame 30 shows that nothing bursts early, and by
        // frame 34 both parents have died and each has set off the burst of 4, giving 8.
        game.Step(30);
        Assert.Equal(0, spark.ParticleCount);
        game.Step(4);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(8, spark.ParticleCount);
        var particles = new Particle[8];
        spark.GetParticles(particles);
        Assert.All(particles, p => Assert.Equal(new Vector3(3, 1, 0), p.Position));
    }

    [Fact]
    public void ACopyHasItsOwnModulesAndItsOwnSubEmitters()
    {
        var ps = Make(p =>
        {
            p.Emission.Bursts = [new Burst(0.1f, 3)];
            p.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0, 1, 1, 2));
        });
        var spark = new GameObject("Spark").AddComponent<ParticleSystem>();
        // The spark must be a child before copying: it is then copied along, and the reference in
        // the copy has to lead to the copied child instead of the first one.
        spark.Transform.SetParent(ps.Transform);
        ps.SubEmitters.Death = [spark];

        var copy = EngineObject.Instantiate(ps);
        // Changes array elements inside the copy, not the arrays themselves. If the burst array or
        // the curve keys were shared, the first system would show 9 and 5 instead of 3 and 2.
        copy.Emission.Bursts[0].MinCount = 9;
        copy.SizeOverLifetime.Size.Curve!.Keys[1].Value = 5;
        Assert.Equal(3, ps.Emission.Bursts[0].MinCount);
        Assert.Equal(2f, ps.SizeOverLifetime.Size.Evaluate(1));
        Assert.Same(copy.Transform.GetChild(0).GetComponent<ParticleSystem>(), copy.SubEmitters.Death[0]);
    }

    [Fact]
    public void TextureSheetFramesFollowTheAge()
    {
        var ps = Make(p =>
        {
            p.TextureSheetAnimation.Enabled = true;
            p.TextureSheetAnimation.TilesX = 2;
            p.TextureSheetAnimation.TilesY = 2;
        });
        // Two by two tiles make four frames, and the frame is the age times 4, rounded down: 0.3
        // gives 1.2 and so frame 1, 0.9 gives 3.6 and so frame 3.
        var frames = new List<int>();
        foreach (float age in new[] { 0f, 0.3f, 0.6f, 0.9f })
        {
            var p = new Particle { StartLifetime = 1, RemainingLifetime = 1 - age, StartSize = 1 };
            frames.Add(ps.CurrentFrame(p));
        }
        Assert.Equal([0, 1, 2, 3], frames);

        // Frame 1 is the top row's right half of the texture.
        ps.SetParticles([new Particle { StartLifetime = 1, RemainingLifetime = 0.7f, StartSize = 1, StartColor = new Color32(255, 255, 255, 255) }], 1);
        // One step adds at most 1/64 to the age of 0.3, which stays well below 0.5, where frame 2
        // would begin.
        game.Step();
        var quad = Drawn().Single(d => d.Renderers.Any(r => r is ParticleSystemRenderer));
        // Vertices 0 and 2 are opposite corners of the quad, so together they fix the whole tile.
        // The top row has the larger v values.
        Assert.Equal(new Vector2(0.5f, 0.5f), quad.Vertices[0].Uv);
        Assert.Equal(new Vector2(1f, 1f), quad.Vertices[2].Uv);
    }

    [Fact]
    public void RateOverDistanceEmitsAsTheSystemMoves()
    {
        // Each frame moves 0.5 units, and 2 particles per unit make one a frame, so 10 after 10
        // frames. RateOverTime stays 0 and adds none.
        var ps = Make(p => p.Emission.RateOverDistance = 2f);
        ps.Play();
        for (int i = 0; i < 10; i++)
        {
            ps.Transform.Position += new Vector3(0.5f, 0, 0);
            game.Step();
        }
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void ModulesLoadFromSceneJson()
    {
        // Mixes the accepted ways to write a value: a bare number, a colour string, an object with
        // a mode, and an object with only a constant. Fields left out must keep their defaults.
        var json = """
        { "format": "scene/1", "objects": [ { "name": "Fx", "components": [ { "type": "ParticleSystem", "fields": {
            "Main": { "StartLifetime": { "Mode": "TwoConstants", "ConstantMin": 1, "ConstantMax": 2 }, "MaxParticles": 7, "PlayOnAwake": false,
              "StartSpeed": 2.5, "StartColor": "#FF0000", "StartSize": { "Mode": "Curve", "Curve": { "keys": [[0, 2]] } } },
            "Emission": { "RateOverTime": { "Constant": 3 }, "Bursts": [ { "Time": 0.5, "MinCount": 5, "MaxCount": 10 } ] },
            "SizeOverLifetime": { "Enabled": true, "Size": { "Mode": "Curve", "Curve": { "keys": [[0, 1], [1, 0]] } } },
            "ColorOverLifetime": { "Enabled": true, "Color": { "Mode": "Gradient", "Gradient": { "colors": [[0, "#fff"], [1, "#f00"]] } } } } },
          { "type": "ParticleSystemRenderer", "fields": { "RenderMode": "Stretch", "SortingOrder": 4 } } ] } ] }
        """;
        var root = JsonSceneReader.ReadScene(json, "scenes/Fx.scene.json").Single();
        var ps = root.GetComponent<ParticleSystem>()!;
        Assert.Equal(7, ps.Main.MaxParticles);
        // Halfway between the two constants 1 and 2.
        Assert.Equal(1.5f, ps.Main.StartLifetime.Evaluate(0, 0.5f));
        // A single value stands for a constant; an object of fields keeps the multiplier's default.
        Assert.Equal((MinMaxCurveMode.Constant, 2.5f), (ps.Main.StartSpeed.Mode, ps.Main.StartSpeed.Evaluate(0.3f)));
        Assert.Equal(Color.Red, ps.Main.StartColor.Evaluate(0.3f));
        Assert.Equal(2f, ps.Main.StartSize.Evaluate(0.5f));
        Assert.Equal(3f, ps.Emission.RateOverTime.Evaluate(0));
        var burst = ps.Emission.GetBurst(0);
        // The JSON gives only the time and the counts; one cycle and a probability of 1 come from
        // the defaults.
        Assert.Equal((5, 10, 1, 1f), (burst.MinCount, burst.MaxCount, burst.Cycles, burst.Probability));
        Assert.Equal(0.5f, ps.SizeOverLifetime.Size.Evaluate(0.5f), 3);
        var renderer = root.GetComponent<ParticleSystemRenderer>()!;
        // A system brings its own renderer, as the drawing tests rely on when they add none. The
        // entry in the JSON must therefore set up that renderer instead of adding a second.
        Assert.Single(root.GetComponents<ParticleSystemRenderer>());
        Assert.Equal((ParticleSystemRenderMode.Stretch, 4), (renderer.RenderMode, renderer.SortingOrder));
    }
}
