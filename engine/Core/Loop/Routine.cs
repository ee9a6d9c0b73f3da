/*
 * Steps a coroutine and records what it is waiting for. Advance runs the enumerator on top of the
 * stack until it yields something other than a nested enumerator, and SetWait turns that value
 * into a Kind with its data. Routines then tests Kind or calls FrameWaitOver before it advances
 * the routine again. Completion, Stop and an exception all end with IsRunning false, which is
 * final.
 */
using System.Collections;

namespace Engine;

/// <summary>A frame-stepped coroutine hosted by a behaviour. Cannot be restarted; stopping ends it silently.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, Seconds, RealSeconds, Until, While, Routine, Operation, Custom, FixedStep, EndOfFrame }

    /// <summary>
    /// The top enumerator is the one running. When it finishes it is popped, and the one below goes
    /// on within the same Advance.
    /// </summary>
    readonly Stack<IEnumerator> stack = new();
    internal WaitKind Kind;
    internal int WaitFrame;
    internal double ResumeAt;
    internal object? WaitTarget;
    /// <summary>
    /// Number of the pass that last advanced this routine; Resume skips it if that is the current
    /// pass, so being resumed as a waiter does not move it twice.
    /// </summary>
    internal int AdvancedInPump;

    // The routine yielding this one, resumed as soon as this one completes.
    Routine? waiter;

    internal Routine(Behaviour host, IEnumerator root)
    {
        Host = host;
        Root = root;
        stack.Push(root);
        IsRunning = true;
    }

    internal Behaviour Host { get; }
    internal IEnumerator Root { get; }

    public bool IsRunning { get; private set; }

    public void Stop()
    {
        // The waiter is not resumed from here; it goes on in a later frame pass, when
        // FrameWaitOver sees that this routine no longer runs.
        IsRunning = false;
        stack.Clear();
        WaitTarget = null;
    }

    /// <summary>Runs the routine until its next yield; nested enumerators run at once.</summary>
    internal void Advance()
    {
        AdvancedInPump = Routines.CurrentPump;
        while (IsRunning)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, Host);
                Stop();
                return;
            }
            // MoveNext may have stopped this very routine, which emptied the stack, so popping it
            // below would throw.
            if (!IsRunning) return;
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Stop();
                    ResumeWaiter();
                    return;
                }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            SetWait(y);
            return;
        }
    }

    void SetWait(object? y)
    {
        WaitFrame = Time.FrameCount;
        WaitTarget = null;
        switch (y)
        {
            case null:
                Kind = WaitKind.NextFrame;
                break;
            case WaitSeconds s:
                Kind = s.Unscaled ? WaitKind.RealSeconds : WaitKind.Seconds;
                ResumeAt = (s.Unscaled ? Time.FrameUnscaledTime : Time.FrameGameTime) + s.Seconds;
                break;
            case WaitCondition c:
                Kind = c.Until ? WaitKind.Until : WaitKind.While;
                WaitTarget = c.Condition;
                break;
            case Routine r:
                Kind = WaitKind.Routine;
                WaitTarget = r;
                // There is one waiter slot. If two routines yield the same one, the later takes
                // the slot and the earlier resumes through FrameWaitOver.
                if (r.IsRunning) r.waiter = this;
                break;
            case IPendingOperation op:
                Kind = WaitKind.Operation;
                WaitTarget = op;
                break;
            case WaitInstruction w:
                Kind = WaitKind.Custom;
                WaitTarget = w;
                break;
            default:
                // The markers are recognised by reference; any other unknown value waits one
                // frame, as null does.
                if (ReferenceEquals(y, Wait.FixedStep)) Kind = WaitKind.FixedStep;
                else if (ReferenceEquals(y, Wait.EndOfFrame)) Kind = WaitKind.EndOfFrame;
                else Kind = WaitKind.NextFrame;
                break;
        }
    }

    void ResumeWaiter()
    {
        var w = waiter;
        waiter = null;
        // The waiter may have been stopped or have moved on to another wait since it registered,
        // so its state is checked first.
        if (w is { IsRunning: true, Kind: WaitKind.Routine } && ReferenceEquals(w.WaitTarget, this)) w.Advance();
    }

    /// <summary>Whether a frame-phase wait is over.</summary>
    internal bool FrameWaitOver()
    {
        // Time and condition waits need a later frame than that of the yield; a finished routine
        // or operation can end the wait in the same frame.
        bool later = Time.FrameCount > WaitFrame;
        try
        {
            return Kind switch
            {
                WaitKind.NextFrame => later,
                WaitKind.Seconds => later && Time.FrameGameTime >= ResumeAt,
                WaitKind.RealSeconds => later && Time.FrameUnscaledTime >= ResumeAt,
                WaitKind.Until => later && ((Func<bool>)WaitTarget!)(),
                WaitKind.While => later && !((Func<bool>)WaitTarget!)(),
                WaitKind.Routine => !((Routine)WaitTarget!).IsRunning,
                WaitKind.Operation => ((IPendingOperation)WaitTarget!).IsDone,
                WaitKind.Custom => later && !((WaitInstruction)WaitTarget!).KeepWaiting,
                _ => false,
            };
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, Host);
            Stop();
            return false;
        }
    }
}
