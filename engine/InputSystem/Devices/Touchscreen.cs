/*
 * Tracks fingers in a list from touch events and mirrors one of them into the primary controls.
 * BeginFrame drops fingers that finished in the last frame and marks the rest stationary, Apply
 * updates the list, and EndFrame copies the primary touch into the controls before the base class
 * checks for changes. The last lifted finger's time, place and count carry over so that the next
 * landing can continue a multi-tap.
 */
using System.Numerics;

namespace Engine.InputSystem.Devices;

/// <summary>
/// The touchscreen: the fingers down this frame in the order they landed, each with its phase, and the
/// primary touch (the oldest finger still down) as controls "primary/position", "primary/delta", "primary/press".
/// A finger that ended or was cancelled is listed for that one frame.
/// </summary>
public sealed class Touchscreen : InputDevice
{
    const double MultiTapSeconds = 0.5;
    const float MultiTapPixels = 40f;

    readonly List<Touch> touches = new();
    readonly InputControl primaryPosition, primaryDelta, primaryPress;
    /// <summary>
    /// Set by applied touch events and by removals in BeginFrame, so a frame that only drops a
    /// finished finger also counts as changed.
    /// </summary>
    bool touchesChanged;
    Vector2 lastTapPosition;
    /// <summary>
    /// Makes the first landing infinitely late, so it starts with a tap count of 1.
    /// </summary>
    double lastTapTime = double.NegativeInfinity;
    int lastTapCount;

    internal Touchscreen() : base("Touch", "Touchscreen", 0)
    {
        primaryPosition = AddControl("primary/position", InputControlKind.Vector2, "Touch Position");
        primaryDelta = AddControl("primary/delta", InputControlKind.Vector2, "Touch Delta", resetsEachFrame: true);
        primaryPress = AddControl("primary/press", InputControlKind.Button, "Touch");
    }

    public IReadOnlyList<Touch> Touches => touches;
    internal List<Touch> TouchList => touches;

    /// <summary>The oldest finger still down, or the one that lifted this frame.</summary>
    public Touch? PrimaryTouch
    {
        get
        {
            foreach (var t in touches)
                if (t.IsInProgress) return t;
            return touches.Count > 0 ? touches[0] : null;
        }
    }

    internal override void BeginFrame()
    {
        base.BeginFrame();
        touchesChanged = false;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (!t.IsInProgress)
            {
                touches.RemoveAt(i);
                touchesChanged = true;
            }
            else touches[i] = t with { Phase = TouchPhase.Stationary, Delta = Vector2.Zero };
        }
    }

    internal override void Apply(in InputEvent e, double time)
    {
        int i = IndexOf(e.Index);
        var p = new Vector2(e.X, e.Y);
        switch (e.Kind)
        {
            case InputEventKind.TouchBegin:
                // A second begin for a finger already down counts as a move, keeping one entry per
                // finger id.
                if (i >= 0 && touches[i].IsInProgress) goto case InputEventKind.TouchMove;
                if (i >= 0) touches.RemoveAt(i);
                // Timed from the last lift to this landing: a lift at 1.0 s with count 1 and a
                // landing at 1.3 s within 40 pixels gives 2.
                bool again = time - lastTapTime <= MultiTapSeconds && Vector2.Distance(p, lastTapPosition) <= MultiTapPixels;
                touches.Add(new Touch(e.Index, TouchPhase.Began, p, Vector2.Zero, p, again ? lastTapCount + 1 : 1, time));
                break;
            case InputEventKind.TouchMove:
                if (i < 0 || !touches[i].IsInProgress) return;
                var m = touches[i];
                if (m.Position == p) return;
                // A finger that lands and moves in one frame stays Began, so its landing is not
                // hidden; its delta still accumulates.
                touches[i] = m with { Phase = m.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved, Delta = m.Delta + (p - m.Position), Position = p };
                break;
            case InputEventKind.TouchEnd:
                if (i < 0 || !touches[i].IsInProgress) return;
                var ended = touches[i];
                touches[i] = ended with { Phase = TouchPhase.Ended, Delta = ended.Delta + (p - ended.Position), Position = p };
                lastTapTime = time;
                lastTapPosition = p;
                lastTapCount = ended.TapCount;
                break;
            case InputEventKind.TouchCancel:
                if (i < 0 || !touches[i].IsInProgress) return;
                // Leaves the last-tap fields alone, so a cancelled touch does not count towards a
                // multi-tap.
                touches[i] = touches[i] with { Phase = TouchPhase.Canceled };
                break;
            default:
                return;
        }
        touchesChanged = true;
    }

    int IndexOf(int finger)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == finger) return i;
        return -1;
    }

    internal override void EndFrame(double time)
    {
        if (PrimaryTouch is { } t)
        {
            primaryPosition.value = t.Position;
            primaryDelta.value = t.Delta;
            primaryPress.value = new Vector2(t.IsInProgress ? 1 : 0, 0);
        }
        else primaryPress.value = Vector2.Zero;
        base.EndFrame(time);
    }

    protected override bool ExtraChange() => touchesChanged;

    /// <summary>
    /// While a finger is listed, BeginFrame must keep running to turn its phase stationary or
    /// remove it.
    /// </summary>
    protected override bool CanRest => touches.Count == 0 && !touchesChanged;
}
