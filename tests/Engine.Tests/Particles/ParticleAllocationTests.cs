/*
 * Checks that particle work stops allocating managed memory once it has warmed up. Both tests
 * share a shape: a local function does one round of work, a first loop runs it so that buffers
 * reach their size, and FrameAllocations.Measure then times the same function again and must
 * report zero. The warm-up has to come first and go through the same calls, or first-use
 * allocations would land in the measured part. Each test ends by checking that the systems really
 * did the work, since an idle system would also allocate nothing.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Particles;

public class ParticleAllocationTests
{
    [Fact]
    public void SteadyParticleFramesAllocateNothing()
    {
        using var game = TestGame.Create(new TestGameOptions { Screen = (1280, 720) });
        var s = SceneBuilder.Create("Busy particles");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>(c => c.OrthographicSize = 12);
        s.Object("Fountain").At(0, -4).Add<ParticleSystem>(p =>
        {
            p.Main.MaxParticles = 3000;
            p.Main.StartLifetime = new MinMaxCurve(0.5f, 1.5f);
            p.Main.StartSpeed = new MinMaxCurve(4f, 8f);
            p.Main.GravityModifier = 1f;
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.Main.Duration = 1f;
            p.Emission.RateOverTime = 2500f;
            p.Emission.Bursts = [new Burst(0.5f, 20, 40)];
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.Color = new MinMaxGradient(Color.Red, Color.Blue);
            p.SizeOverLifetime.Enabled = true;
            p.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0, 1, 1, 0));
            p.TextureSheetAnimation.Enabled = true;
            p.TextureSheetAnimation.TilesX = 2;
            p.VelocityOverLifetime.Enabled = true;
            p.VelocityOverLifetime.X = new MinMaxCurve(-1f, 1f);
            p.LimitVelocityOverLifetime.Enabled = true;
            p.LimitVelocityOverLifetime.Drag = 0.5f;
            p.SubEmitters.Enabled = true;
        });
        s.Object("Sparks").Add<ParticleSystem>(p =>
        {
            // Sparks does not start by itself; its particles are meant to come from dying Fountain
            // particles.
            p.Main.PlayOnAwake = false;
            p.Main.StartLifetime = 0.2f;
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.Emission.Bursts = [new Burst(0, 1)];
        }).Add<ParticleSystemRenderer>(r => r.RenderMode = ParticleSystemRenderMode.Stretch);
        s.Object("Mover").Add<ParticleSystem>(p =>
        {
            p.Emission.RateOverTime = 0f;
            p.Emission.RateOverDistance = 5f;
            p.Main.StartLifetime = 1f;
        });
        game.LoadScene(s.Build());
        var fountain = game.Find<ParticleSystem>("Fountain")!;
        // The death list needs the live Sparks component, so it is linked after the scene has
        // loaded.
        fountain.SubEmitters.Death = [game.Find<ParticleSystem>("Sparks")!];
        var mover = game.Find<ParticleSystem>("Mover")!;
        // Created outside Frame so that it is not measured, and as long as MaxParticles so that a
        // GetParticles and SetParticles round trip can carry the whole system.
        var buffer = new Particle[3000];
        void Frame(int i)
        {
            mover.Transform.Position = new Vector3(MathF.Sin(i * 0.05f) * 5, 0, 0);
            if (i % 50 == 0) fountain.Emit(new EmitParams { Position = Vector3.Zero, ApplyShapeToPosition = true }, 5);
            if (i % 70 == 0) fountain.SetParticles(buffer, fountain.GetParticles(buffer));
            game.Step();
        }
        // These frames reach both branches of Frame, the Emit at 0, 50, 100 and 150 and the round
        // trip at 0, 70 and 140. The measured frames 180 to 599 reach them 8 and 6 times more.
        for (int i = 0; i < 180; i++) Frame(i);

        // Counting on from the warm-up keeps the Mover on its sine path; restarting at 0 would
        // make it jump, and it emits by distance.
        int frame = 180;
        long allocated = FrameAllocations.Measure(() =>
        {
            for (int i = 0; i < 420; i++) Frame(frame++);
        });

        Assert.Equal(0, allocated);
        // At 2500 particles a second living 1 s on average, about 2500 are alive, so 1000 leaves a
        // wide margin.
        Assert.True(fountain.ParticleCount > 1000);
        Assert.True(game.Find<ParticleSystem>("Sparks")!.ParticleCount > 0);
    }

    [Fact]
    public void StartingAndStoppingASystemWithItsChildrenAllocatesNothingAndReachesThemAll()
    {
        using var game = TestGame.Create();
        var root = new GameObject("Root").AddComponent<ParticleSystem>();
        var child = new GameObject("Child").AddComponent<ParticleSystem>();
        child.Transform.SetParent(root.Transform, false);
        var grandchild = new GameObject("Grandchild").AddComponent<ParticleSystem>();
        grandchild.Transform.SetParent(child.Transform, false);
        ParticleSystem[] all = [root, child, grandchild];
        foreach (var p in all)
        {
            p.Main.PlayOnAwake = false;
            p.Emission.RateOverTime = 50f;
        }
        root.ReserveMaxParticles();
        // Covers both ways to empty the system: a stop that clears at once, and a plain stop
        // followed by Clear.
        void Cycle()
        {
            root.Play();
            game.Step();
            root.Stop(behavior: ParticleSystemStopBehavior.StopEmittingAndClear);
            root.Play();
            root.Stop();
            root.Clear();
        }
        for (int i = 0; i < 5; i++) Cycle();

        long allocated = FrameAllocations.Measure(() =>
        {
            for (int i = 0; i < 50; i++) Cycle();
        });

        Assert.Equal(0, allocated);
        // Only the root is called, so the children's state shows that Play and Stop travel down
        // the hierarchy, grandchild included.
        root.Play();
        Assert.All(all, p => Assert.True(p.IsPlaying));
        root.Stop();
        Assert.All(all, p => Assert.False(p.IsEmitting));
    }
}
