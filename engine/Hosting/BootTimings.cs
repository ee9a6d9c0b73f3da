using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// When the last start reached its milestones, as <see cref="Stopwatch"/> timestamps (0: not reached yet):
/// the host started, the content was ready, the first scene was loaded, the first frame was done.
/// </summary>
public readonly record struct BootTimings(long Started, long ContentReady, long FirstSceneLoaded, long FirstFrameDone)
{
    /// <summary>Milliseconds from <paramref name="origin"/> (a Stopwatch timestamp) to the stamp; NaN when not reached.</summary>
    public static double Milliseconds(long origin, long stamp) =>
        stamp == 0 ? double.NaN : (stamp - origin) * 1000.0 / Stopwatch.Frequency;
}
