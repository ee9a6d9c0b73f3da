/*
 * Times a callback frame by frame and condenses the samples into a mean, a 99th percentile and
 * bytes per frame. Time fills the array and hands it to the constructor, which needs at least one
 * sample, as Average throws on none.
 */
using System.Diagnostics;

namespace Bench;

/// <summary>Per-frame times of one benchmark run.</summary>
sealed class FrameStats(string name, double[] microseconds, double bytesPerFrame)
{
    public string Name { get; } = name;
    public double Mean { get; } = microseconds.Average();
    public double P99 { get; } = Percentile(microseconds, 0.99);
    public double BytesPerFrame { get; } = bytesPerFrame;

    /// <summary>
    /// Nearest-rank percentile, sorted on a copy so the caller's order survives: 2,000 values at
    /// 0.99 give index 1,979.
    /// </summary>
    static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    /// <summary>Times <paramref name="frames"/> calls of <paramref name="frame"/> (given the frame's index) and the bytes they allocate.</summary>
    public static FrameStats Time(string name, int frames, Action<int> frame)
    {
        var times = new double[frames];
        // Counts this thread's allocations only; the times array already exists and is left out.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame(i);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        return new FrameStats(name, times, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / frames);
    }

    public override string ToString() => $"{Name,-12} mean {Mean,8:F1} us   p99 {P99,8:F1} us   {BytesPerFrame,6:F0} B/frame";
}
