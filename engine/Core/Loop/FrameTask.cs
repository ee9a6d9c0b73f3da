/*
 * Turns conditions on engine time into tasks that can be awaited. The factories of FrameTask
 * register an entry with FrameTasks, which holds it until RunFrame, RunFixed or RunEndOfFrame
 * finds it due and completes its task. Run takes all due entries out of the list before it
 * completes the first, because awaiting code may register new ones. The lists have no lock, so
 * registering and running belong on one thread.
 */
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Awaitables on engine time. Continuations land inside frames: NextFrame, Delay and WaitUntil in phase 8,
/// NextFixedStep after the next physics step, EndOfFrame in phase 15.
/// </summary>
public readonly struct FrameTask
{
    readonly Task task;

    FrameTask(Task task) => this.task = task;

    public TaskAwaiter GetAwaiter() => task.GetAwaiter();

    public Task AsTask() => task;

    public bool IsCompleted => task.IsCompleted;

    public static FrameTask NextFrame() => new(FrameTasks.Add(FrameTasks.Kind.NextFrame, 0, null));

    /// <summary>
    /// The due time is fixed at the call, from the frame-level clock: Delay(0.5f) at game time 2.0
    /// is due at 2.5, so with frames at 2.2, 2.4 and 2.6 it completes at 2.6.
    /// </summary>
    public static FrameTask Delay(float seconds, bool unscaled = false) =>
        new(FrameTasks.Add(unscaled ? FrameTasks.Kind.RealDelay : FrameTasks.Kind.Delay,
            (unscaled ? Time.FrameUnscaledTime : Time.FrameGameTime) + seconds, null));

    public static FrameTask WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(FrameTasks.Add(FrameTasks.Kind.Until, 0, condition));
    }

    public static FrameTask EndOfFrame() => new(FrameTasks.Add(FrameTasks.Kind.EndOfFrame, 0, null));

    public static FrameTask NextFixedStep() => new(FrameTasks.Add(FrameTasks.Kind.FixedStep, 0, null));
}

internal static class FrameTasks
{
    internal enum Kind { NextFrame, Delay, RealDelay, Until, EndOfFrame, FixedStep }

    sealed class Entry
    {
        public Kind Kind;
        public int Frame;
        public double Due;
        public Func<bool>? Condition;
        public readonly TaskCompletionSource Source = new();
    }

    static readonly List<Entry> entries = new();
    static readonly List<Entry> due = new();

    public static Task Add(Kind kind, double dueTime, Func<bool>? condition)
    {
        var e = new Entry { Kind = kind, Frame = Time.FrameCount, Due = dueTime, Condition = condition };
        entries.Add(e);
        return e.Source.Task;
    }

    /// <summary>
    /// The kinds handled here need a later frame than the one they were registered in, so a delay
    /// of zero or less still waits a frame. The other kinds fall to the default and stay listed for
    /// their own passes.
    /// </summary>
    public static void RunFrame() => Run(static e => e.Kind switch
    {
        Kind.NextFrame => Time.FrameCount > e.Frame,
        Kind.Delay => Time.FrameCount > e.Frame && Time.FrameGameTime >= e.Due,
        Kind.RealDelay => Time.FrameCount > e.Frame && Time.FrameUnscaledTime >= e.Due,
        Kind.Until => Time.FrameCount > e.Frame && e.Condition!(),
        _ => false,
    });

    public static void RunFixed() => Run(static e => e.Kind == Kind.FixedStep);

    /// <summary>
    /// There is no frame check, so an entry added earlier in the same frame completes in this
    /// frame's pass.
    /// </summary>
    public static void RunEndOfFrame() => Run(static e => e.Kind == Kind.EndOfFrame);

    static void Run(Func<Entry, bool> isDue)
    {
        if (entries.Count == 0) return;
        due.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            bool ready;
            try
            {
                ready = isDue(e);
            }
            catch (Exception ex)
            {
                // A condition that throws faults its own task and the scan goes on. Stepping i
                // back keeps the entry that slides into this slot from being skipped.
                entries.RemoveAt(i--);
                e.Source.TrySetException(ex);
                continue;
            }
            if (ready)
            {
                entries.RemoveAt(i--);
                due.Add(e);
            }
        }
        // Completing runs continuations inline on this thread, which may add new entries.
        foreach (var e in due) e.Source.TrySetResult();
        due.Clear();
    }

    public static int Count => entries.Count;

    internal static void Reset()
    {
        // Waiting code is released with a cancellation instead of being left pending for ever.
        foreach (var e in entries) e.Source.TrySetCanceled();
        entries.Clear();
        due.Clear();
    }
}
