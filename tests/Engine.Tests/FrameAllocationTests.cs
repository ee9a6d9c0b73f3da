using System.Numerics;
using Engine.Hosting;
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
        game.LoadScene(new CodeScene("Movers", s =>
        {
            var cam = s.Object("Main Camera", typeof(Camera));
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 0, -10);
            var sprite = Sprite.Create(Texture2D.CreateSolid(8, 8, Color.White, "dot"));
            for (int i = 0; i < 1000; i++)
            {
                var go = s.Object("Mover");
                go.Transform.Position = new Vector3(0, (i % 50) * 0.2f - 5f, 0);
                go.AddComponent<Mover>().Phase = i * 0.01f;
                // Half of them are drawn, so culling, sorting and batching are in the measured frames too.
                if (i % 2 == 0) go.AddComponent<SpriteRenderer>().Sprite = sprite;
            }
        }));
        game.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(EngineLoop.GetSubsystem<RenderSystem>()!.LastFrameRenderers > 0);
    }
}
