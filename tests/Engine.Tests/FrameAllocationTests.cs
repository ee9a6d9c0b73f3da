/*
 * Guards the frame loop against garbage: a scene of 1000 moving objects is stepped until it
 * settles, then 600 more frames must allocate no managed bytes on the calling thread.
 */
using Engine.Serialization;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class FrameAllocationTests
{
    sealed class Mover : Behaviour
    {
        public float Phase;
        protected override void Update()
        {
            var t = Transform;
            var p = t.LocalPosition;
            p.X = MathF.Sin(Time.GameTime + Phase) * 5f;
            t.LocalPosition = p;
            t.Rotate(0, 0, 30f * Time.DeltaTime);
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var game = TestGame.Create();
        var s = SceneBuilder.Create("Movers");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        var sprite = Sprite.Create(Texture2D.CreateSolid(8, 8, Color.White, "dot"));
        for (int i = 0; i < 1000; i++)
        {
            float phase = i * 0.01f;
            // Y runs from -5 to 4.8 in steps of 0.2 and repeats after 50 objects.
            var o = s.Object("Mover").At(0, (i % 50) * 0.2f - 5f).Add<Mover>(m => m.Phase = phase);
            // Half of them are drawn, so culling, sorting and batching are in the measured frames too.
            if (i % 2 == 0) o.Add<SpriteRenderer>(r => r.Sprite = sprite);
        }
        game.LoadScene(s.Build());
        // Warm-up keeps one-time allocations of the first frames, such as caches and growing
        // buffers, out of the measurement.
        game.Step(120);

        // This counter covers the current thread only, so allocations on other threads go unseen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // An empty view would also allocate nothing; this proves that renderers were still
        // processed in the last frame.
        Assert.True(EngineLoop.GetSubsystem<RenderSystem>()!.LastFrameRenderers > 0);
    }
}
