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
    public static long Measure(Action window, Func<long>? excluded = null)
    {
        long bytes = 0;
        for (int i = 0; i < Windows; i++)
        {
            bytes = Once(window, excluded);
            if (bytes == 0) break;
        }
        return bytes;
    }

    static long Once(Action window, Func<long>? excluded)
    {
        long before = excluded?.Invoke() ?? 0;
        long start = GC.GetAllocatedBytesForCurrentThread();
        window();
        long end = GC.GetAllocatedBytesForCurrentThread();
        long after = excluded?.Invoke() ?? 0;
        return end - start - (after - before);
    }
}
