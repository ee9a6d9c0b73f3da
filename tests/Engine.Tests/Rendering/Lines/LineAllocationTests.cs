/*
 * Checks that rebuilding 20 lines and moving 20 trails per frame allocates no managed memory once
 * warmed up. Frame writes new positions into a shared buffer, moves the trails and steps the game;
 * it runs 120 times unmeasured, then 480 times under FrameAllocations.Measure.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Lines;

public class LineAllocationTests
{
    [Fact]
    public void RopesRebuiltEveryFrameAndMovingTrailsAllocateNothing()
    {
        using var game = TestGame.Create(new TestGameOptions { Screen = (1280, 720) });
        var s = SceneBuilder.Create("Ropes");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        for (int i = 0; i < 20; i++)
        {
            // A copy per iteration: lambdas capturing the loop variable itself would share one
            // changing value.
            int k = i;
            s.Object("Rope").Add<LineRenderer>(l =>
            {
                l.PositionCount = 20;
                l.NumCornerVertices = k % 3;
                l.NumCapVertices = k % 2 * 4;
                l.Loop = k % 5 == 0;
                l.UseWorldSpace = k % 2 == 0;
            });
            s.Object("Comet").Add<TrailRenderer>(t =>
            {
                t.Time = 0.5f + k * 0.05f;
                t.MinVertexDistance = 0.05f;
                t.NumCornerVertices = k % 3;
                t.NumCapVertices = 2;
            });
        }
        game.LoadScene(s.Build());
        var ropes = game.FindAll<LineRenderer>();
        var comets = game.FindAll<TrailRenderer>();
        // Reused by every rope and frame, so that the test's own code adds nothing to the
        // measurement.
        var buffer = new Vector3[20];
        void Frame(int f)
        {
            for (int r = 0; r < ropes.Length; r++)
            {
                for (int p = 0; p < buffer.Length; p++) buffer[p] = new Vector3(p * 0.3f - 3, MathF.Sin(f * 0.1f + p + r) * 2, 0);
                ropes[r].SetPositions(buffer);
            }
            for (int c = 0; c < comets.Length; c++)
                comets[c].Transform.Position = new Vector3(MathF.Cos(f * 0.05f + c) * 6, MathF.Sin(f * 0.07f + c) * 4, 0);
            game.Step();
        }
        // Buffers and point lists may still grow during these frames; only the steady state
        // afterwards has to be free of allocations.
        for (int f = 0; f < 120; f++) Frame(f);

        int frame = 120;
        long allocated = FrameAllocations.Measure(() =>
        {
            for (int i = 0; i < 480; i++) Frame(frame++);
        });

        Assert.Equal(0, allocated);
        // Proves the trails really held points while being measured, since idle trails would reach
        // zero allocations trivially.
        Assert.All(comets, c => Assert.True(c.PositionCount > 5));
    }
}
