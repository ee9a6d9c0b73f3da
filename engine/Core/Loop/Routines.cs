/*
 * Holds the started routines and advances those whose wait is over, in separate passes for the
 * frame, the fixed step and the end of frame. Start runs a routine at once up to its first yield,
 * and Resume takes it from there. Resume works on a snapshot, because a routine may start others
 * while it runs.
 */
using System.Collections;

namespace Engine;

/// <summary>Schedules every running routine; resumed in frame phase 8, after fixed steps, and at end of frame.</summary>
internal static class Routines
{
    static readonly List<Routine> running = new();
    static Routine[] snapshot = new Routine[32];

    /// <summary>Counts resume passes, so a routine advanced inside a pass is not advanced again by it.</summary>
    internal static int CurrentPump { get; private set; }

    public static Routine Start(Behaviour host, IEnumerator e)
    {
        var r = new Routine(host, e);
        running.Add(r);
        r.Advance();
        return r;
    }

    public static void Stop(Behaviour host, IEnumerator e)
    {
        // Stop only marks the routine and leaves the list alone, so this is possible while the
        // list is being walked; the next Resume sweeps it out.
        foreach (var r in running)
            if (r.IsRunning && ReferenceEquals(r.Host, host) && ReferenceEquals(r.Root, e)) r.Stop();
    }

    public static void StopAll(Behaviour host)
    {
        foreach (var r in running)
            if (ReferenceEquals(r.Host, host)) r.Stop();
    }

    public static void StopAllOn(GameObject go)
    {
        foreach (var r in running)
            if (ReferenceEquals(r.Host.Owner, go)) r.Stop();
    }

    public static int Count => running.Count;

    public static void ResumeFrame() => Resume(static r => r.Kind is not (Routine.WaitKind.FixedStep or Routine.WaitKind.EndOfFrame) && r.FrameWaitOver());

    /// <summary>
    /// No frame check applies, so a routine can advance once in each of several fixed steps of one
    /// frame.
    /// </summary>
    public static void ResumeFixed() => Resume(static r => r.Kind == Routine.WaitKind.FixedStep);

    public static void ResumeEndOfFrame() => Resume(static r => r.Kind == Routine.WaitKind.EndOfFrame);

    static void Resume(Func<Routine, bool> due)
    {
        int n = running.Count;
        if (n == 0) return;
        int pump = ++CurrentPump;
        if (snapshot.Length < n) snapshot = new Routine[Math.Max(n, snapshot.Length * 2)];
        running.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var r = snapshot[i];
            // Emptied as it is read, so the reused array does not keep finished routines alive.
            snapshot[i] = null!;
            if (r.IsRunning && r.AdvancedInPump != pump && due(r)) r.Advance();
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    internal static void Reset() => running.Clear();
}
