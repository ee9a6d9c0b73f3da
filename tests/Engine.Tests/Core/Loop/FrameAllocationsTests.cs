using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>The measurement the zero-allocation tests rely on: a retried window must never hide what frames keep allocating.</summary>
public class FrameAllocationsTests
{
    /// <summary>Allocates 100 bytes in each of its first frames, counting the bytes it made.</summary>
    sealed class Allocator : Behaviour
    {
        public int FramesLeft;
        public long Made;
        public byte[]? Last;

        protected override void Update()
        {
            if (FramesLeft <= 0) return;
            FramesLeft--;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Last = new byte[100];
            Made += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    const int Window = 10;

    [Theory]
    // Frames that allocate after the warm-up, and whether windows of ten frames report it.
    [InlineData(int.MaxValue, true)]
    [InlineData(Window * FrameAllocations.Windows - 5, true)]
    [InlineData(Window * (FrameAllocations.Windows - 1), false)]
    [InlineData(Window - 1, false)]
    [InlineData(0, false)]
    public void AllocationInEveryWindowIsReportedAndOnlyThat(int allocatingFrames, bool reported)
    {
        using var game = TestGame.Create();
        var allocator = new GameObject("Allocator").AddComponent<Allocator>();
        game.Step(3);
        allocator.FramesLeft = allocatingFrames;

        long bytes = game.AllocatedOver(Window);

        if (reported) Assert.True(bytes >= 100, $"{bytes} B reported");
        else Assert.Equal(0, bytes);
    }

    [Fact]
    public void ExcludedBytesAreLeftOutOfEachWindow()
    {
        using var game = TestGame.Create();
        var allocator = new GameObject("Allocator").AddComponent<Allocator>();
        game.Step(3);
        allocator.FramesLeft = int.MaxValue;

        Assert.Equal(0, game.AllocatedOver(Window, () => allocator.Made));
        Assert.True(allocator.Made >= 100 * Window);
    }

    [Theory]
    // How many attempts, each on a fresh game, allocate in their measured frames, and whether that is reported.
    [InlineData(int.MaxValue, true)]
    [InlineData(FrameAllocations.Windows, true)]
    [InlineData(FrameAllocations.Windows - 1, false)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    public void AnAttemptIsArrangedAgainUntilOneAllocatesNothing(int allocatingAttempts, bool reported)
    {
        int attempts = 0;
        long bytes = FrameAllocations.Attempts(() =>
        {
            using var game = TestGame.Create();
            var allocator = new GameObject("Allocator").AddComponent<Allocator>();
            game.Step(3);
            allocator.FramesLeft = attempts++ < allocatingAttempts ? 1 : 0;
            return FrameAllocations.Once(() => game.Step(Window));
        });

        if (reported) Assert.True(bytes >= 100, $"{bytes} B reported");
        else Assert.Equal(0, bytes);
        Assert.Equal(reported ? FrameAllocations.Windows : allocatingAttempts + 1, attempts);
    }
}
