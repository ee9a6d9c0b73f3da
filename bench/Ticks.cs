using System.Diagnostics;

namespace Bench;

/// <summary>Stopwatch ticks to time units, and the order statistics the benchmarks print.</summary>
static class Ticks
{
    public static double Micro(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    public static double Median(ReadOnlySpan<double> values) => Percentile(values, 0.5);

    public static double Percentile(ReadOnlySpan<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
