namespace Engine.Testing;

/// <summary>
/// What repeatable frames allocate on the calling thread. The runtime now and then retires the thread's
/// allocation buffer without a collection, and the buffer's unused rest (up to a few KB) then counts as
/// allocated on this thread although no object was made: once, at a random moment, more often on a loaded
/// machine. A window that shows bytes is therefore run again, up to <see cref="Windows"/> windows in all:
/// frames that allocate every time show in each window, a retired buffer in one.
/// </summary>
public static class FrameAllocations
{
    public const int Windows = 3;

    /// <summary>
    /// Runs <paramref name="window"/> until one run allocates nothing on this thread, at most
    /// <see cref="Windows"/> times; the bytes of the last run. <paramref name="excluded"/> is a running count
    /// of bytes that do not count (a library's own), subtracted over each run.
    /// </summary>
    public static long Measure(Action window, Func<long>? excluded = null) => Attempts(() => Once(window, excluded));

    /// <summary>
    /// For what cannot run twice in one fixture (a first event, a scene change): <paramref name="attempt"/>
    /// arranges a fresh fixture, measures it with <see cref="Once"/> and returns the bytes; it runs until one
    /// attempt shows none, at most <see cref="Windows"/> times, and the bytes of the last attempt are returned.
    /// What the measured part allocates every time shows in each attempt.
    /// </summary>
    public static long Attempts(Func<long> attempt)
    {
        long bytes = 0;
        for (int i = 0; i < Windows; i++)
        {
            bytes = attempt();
            if (bytes == 0) break;
        }
        return bytes;
    }

    /// <summary>Bytes this thread allocates while <paramref name="run"/> runs, less the growth of <paramref name="excluded"/>; measured once.</summary>
    public static long Once(Action run, Func<long>? excluded = null)
    {
        long before = excluded?.Invoke() ?? 0;
        long start = GC.GetAllocatedBytesForCurrentThread();
        run();
        long end = GC.GetAllocatedBytesForCurrentThread();
        long after = excluded?.Invoke() ?? 0;
        return end - start - (after - before);
    }
}
