/*
 * Builds routines that ease values, wait or poll frame by frame, and starts them on a host
 * behaviour. Curve builders wrap the caller's callback in an easing function and hand it to
 * Linear, which keeps the clock; ping-pong and delayed builders yield inner routines and count on
 * the host to finish each before resuming them. The class holds no mutable state: progress lives
 * in the returned iterator, which can be run through once. Builder bodies written with yield do
 * not execute until a host takes the first step.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Tarnwick;

/// <summary>
/// Frame-stepped tweens and timing. Every tween runs through <see cref="Linear"/>: a normalised time x from 0 to 1
/// over the duration, on unscaled frame time unless the caller says otherwise. The first value already includes one
/// frame's delta; after the last frame the callback receives the curve's value at 1, then <c>finished</c> runs, then
/// an optional finished routine. Stopping the host ends a tween silently. Builders return idle routines; the
/// Coroutine… starters run one on a host and return its handle.
/// </summary>
public static class CoroutineTween
{
    const float Pi = 3.1415927f;
    const float TwoPi = 6.2831855f;

    // ---- pure easing ------------------------------------------------------------------------------

    public static float BackOut(float value) => 1f + (value - 1f) * (value - 1f) * (1.70158f + 2.70158f * (value - 1f));

    /// <summary>
    /// Also serves the mirrored curves as 1 - Cubic(1 - x): an input of 0.5 gives 0.125 here and
    /// 0.875 mirrored.
    /// </summary>
    public static float Cubic(float interp) => interp * interp * interp;

    /// <summary>
    /// Two cubic halves that meet at 0.5, where both formulas give 0.5, so there is no jump. 0.25
    /// gives 0.0625 and 0.75 gives 0.9375.
    /// </summary>
    public static float CubicInOut(float value) =>
        value < 0.5f ? 4f * value * value * value : 1f + 4f * (value - 1f) * (value - 1f) * (value - 1f);

    public static float Quad(float interp) => interp * interp;

    /// <summary>
    /// Both halves give 0.5 at the join; 0.25 gives 0.125 and 0.75 gives 0.875.
    /// </summary>
    public static float QuadInOut(float interp) => interp < 0.5f ? 2f * interp * interp : 1f - 2f * (interp - 1f) * (interp - 1f);

    // ---- driver -----------------------------------------------------------------------------------

    public static IEnumerator Linear(float duration, Action<float> callback, Action? finishedCallback = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f)
    {
        // The offset is the fraction of the duration treated as already elapsed: 0.25 of a 2
        // second tween starts at 0.5 and leaves 1.5 seconds to run.
        float elapsed = offset * duration;
        // A zero duration yields infinity here rather than an exception, and the value goes unused
        // because the loop is skipped.
        float reciprocal = 1f / duration;
        // With a duration of zero or less, the callback gets 1 and the finish steps follow within
        // the first step, without waiting a frame.
        if (duration > 0f)
        {
            while (true)
            {
                elapsed += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
                float x = elapsed * reciprocal;
                // With a duration of 1 and frames of 0.4 the callback sees 0.4 and 0.8, then 1.2
                // leaves the loop and 1 is sent below. An x of exactly 1 does not leave, so 1 is
                // then delivered twice, a frame apart.
                if (x > 1f) break;
                callback(x);
                yield return null;
            }
        }
        // Pins the end value however far the last frame overshot, before the finish callback can
        // rely on it.
        callback(1f);
        finishedCallback?.Invoke();
        // Yielded as part of this routine, so an outer routine waiting on the tween waits for this
        // one too.
        if (finishedCoroutine != null) yield return finishedCoroutine;
    }

    // ---- curves -----------------------------------------------------------------------------------

    static IEnumerator Curve(Func<float, float> f, float duration, Action<float> callback, Action? finished, bool unscaled,
        IEnumerator? finishedCoroutine, float offset) =>
        Linear(duration, x => callback(f(x)), finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// Rises from 0 to 1 at half time and falls back. The last value is close to 0 but not exactly
    /// 0, because Pi is rounded to float.
    /// </summary>
    public static IEnumerator Sine(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => MathF.Sin(Pi * x), duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// A quarter wave from 0 to 1 that starts fast and settles: x = 0.5 already gives about 0.707.
    /// </summary>
    public static IEnumerator SineHalf(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => MathF.Sin(Pi * x / 2f), duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// Runs from 1 down to -1 and crosses 0 at half time, so the callback must accept negative
    /// values.
    /// </summary>
    public static IEnumerator Cos(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => MathF.Cos(Pi * x), duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// Falls from 1 to about 0, slowly at first: x = 0.5 still gives about 0.707.
    /// </summary>
    public static IEnumerator CosHalf(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => MathF.Cos(Pi * x / 2f), duration, callback, finished, unscaled, finishedCoroutine, offset);

    public static IEnumerator QuadIn(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => x * x, duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// The quadratic curve mirrored in both axes, so it starts fast: x = 0.5 gives 0.75, against
    /// 0.25 for QuadIn.
    /// </summary>
    public static IEnumerator QuadOut(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => 1f - (1f - x) * (1f - x), duration, callback, finished, unscaled, finishedCoroutine, offset);

    public static IEnumerator QuadInOutTween(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(QuadInOut, duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// Goes up and back within one duration, each half eased at both ends: x = 0.25 gives 0.5, x =
    /// 0.5 gives 1, x = 0.75 gives 0.5. The final value is therefore 0, not 1.
    /// </summary>
    public static IEnumerator QuadRevert(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => x < 0.5f ? QuadInOut(2f * x) : 1f - QuadInOut(2f * (x - 0.5f)), duration, callback, finished, unscaled, finishedCoroutine, offset);

    public static IEnumerator CubicIn(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(Cubic, duration, callback, finished, unscaled, finishedCoroutine, offset);

    public static IEnumerator CubicOut(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => 1f - Cubic(1f - x), duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// Curve expects a function from float to float, which selects the one-argument CubicInOut and
    /// not this overload.
    /// </summary>
    public static IEnumerator CubicInOut(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(CubicInOut, duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// Peaks at 1 at half time and ends at 0 like QuadRevert, but with flatter ends: x = 0.125
    /// gives 0.0625 where the quadratic gives 0.125.
    /// </summary>
    public static IEnumerator CubicRevert(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => x < 0.5f ? CubicInOut(2f * x) : 1f - CubicInOut(2f * (x - 0.5f)), duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// A decaying sine around 1. The 0.075 shift is a quarter of the 0.3 period, which makes the
    /// value at x = 0 come to 0. It overshoots to about 1.35 at x = 0.15 and closes at about
    /// 1.0005, so a caller needing exactly 1 has to set it in the finish callback.
    /// </summary>
    public static IEnumerator EaseOutElastic(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => 1f + MathF.Pow(2f, -10f * x) * MathF.Sin((x - 0.075f) * TwoPi / 0.3f), duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// Passes 1 and returns to it: x = 0.5 gives about 1.088, so callbacks must accept values above
    /// 1.
    /// </summary>
    public static IEnumerator EaseBackOut(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(BackOut, duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// BackOut mirrored in both axes, so it first dips below 0: x = 0.5 gives about -0.088.
    /// </summary>
    public static IEnumerator EaseBackIn(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => 1f - BackOut(1f - x), duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// A half-size back-in followed by a half-size back-out, meeting at 0.5. It leaves the range on
    /// both sides: x = 0.25 gives about -0.044 and x = 0.75 about 1.044.
    /// </summary>
    public static IEnumerator EaseBackInOut(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => x < 0.5f ? 0.5f * (1f - BackOut(1f - 2f * x)) : 0.5f + 0.5f * BackOut(2f * x - 1f), duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>
    /// The inner cubic-out bends time first and the back-in curve is read at the result: x = 0.5
    /// becomes 0.875, which gives about 0.507. The dip below 0 thus falls early in the tween.
    /// </summary>
    public static IEnumerator EaseBackInCubicOut(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Curve(static x => 1f - BackOut(1f - (1f - Cubic(1f - x))), duration, callback, finished, unscaled, finishedCoroutine, offset);

    /// <summary>Waits <paramref name="delay"/> on the chosen clock, then runs the cubic-out tween mapped through back-out.</summary>
    public static IEnumerator EaseBackOutCubicOut(float duration, Action<float> callback, Action? finished = null, float delay = 0f,
        bool unscaled = true, IEnumerator? finishedCoroutine = null, float offset = 0f)
    {
        // The offset shortens the tween below, not this delay.
        yield return WaitFor(delay, unscaled);
        // At x = 0.5 the cubic-out gives 0.875 and BackOut turns that into about 1.021, so the
        // overshoot comes early.
        yield return Curve(static x => BackOut(1f - Cubic(1f - x)), duration, callback, finished, unscaled, finishedCoroutine, offset);
    }

    // ---- other builders ---------------------------------------------------------------------------

    public static IEnumerator TweenVector(Vector3 start, Vector3 end, float duration, Action<Vector3> action, Action? finished, bool unscaled,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        Linear(duration, x =>
        {
            // A negative offset makes x start below 0, and without the clamp the result would lie
            // before the start point.
            x = Math.Clamp(x, 0f, 1f);
            action(start + (end - start) * x);
        }, finished, unscaled, finishedCoroutine, offset);

    /// <summary>A forward and a backward leg of half the duration each; the offset is a fraction of the whole.</summary>
    public static IEnumerator PingPong(TweenEnumeratorFunction tween, float duration, Action<float> callback, Action? finished = null,
        bool unscaled = true, IEnumerator? finishedCoroutine = null, float offset = 0f)
    {
        float half = duration * 0.5f;
        // With a duration of 4, an offset of 0.25 starts the forward leg halfway through its 2
        // seconds and then plays the whole backward leg. An offset of 0.75 skips the forward leg
        // and starts the backward one halfway.
        if (offset < 0.5f)
        {
            // The finish arguments are withheld from this leg, so they run once, after the
            // backward leg.
            yield return tween(half, callback, null, unscaled, null, offset * 2f);
            // The value is mirrored, not the time: with CubicIn this leg gives 1 - x * x * x,
            // leaving 1 slowly and reaching 0 fast.
            yield return tween(half, x => callback(1f - x), finished, unscaled, finishedCoroutine, 0f);
        }
        else yield return tween(half, x => callback(1f - x), finished, unscaled, finishedCoroutine, (offset - 0.5f) * 2f);
    }

    /// <summary>
    /// Linear itself fits the delegate, so its parameter order and types have to stay in step with
    /// TweenEnumeratorFunction. The values form a triangle from 0 to 1 that closes at 0.
    /// </summary>
    public static IEnumerator LinearPingPoing(float duration, Action<float> callback, Action? finished = null, bool unscaled = true,
        IEnumerator? finishedCoroutine = null, float offset = 0f) =>
        PingPong(Linear, duration, callback, finished, unscaled, finishedCoroutine, offset);

    public static IEnumerator DelayedTween(TweenEnumeratorFunction tween, float delay, float duration, Action<float> callback,
        Action? finished = null, bool unscaled = true, IEnumerator? finishedCoroutine = null, float offset = 0f)
    {
        yield return WaitFor(delay, unscaled);
        // The tween function is called after the delay, so whatever it reads when called is read
        // then; the delay and the tween use the same clock.
        yield return tween(duration, callback, finished, unscaled, finishedCoroutine, offset);
    }

    public static IEnumerator DelayedExecute(float delay, Action work, bool unscaled = true)
    {
        yield return WaitFor(delay, unscaled);
        work();
    }

    /// <summary>
    /// The caller creates the work routine before the delay, so its arguments are fixed by then; an
    /// iterator's body still does not start until it is yielded below.
    /// </summary>
    public static IEnumerator DelayedExecute(float delay, IEnumerator work, bool unscaled = true)
    {
        yield return WaitFor(delay, unscaled);
        yield return work;
    }

    /// <summary>
    /// The factory runs after the delay, so the routine can be built from the state at that moment,
    /// and each run can get a fresh one.
    /// </summary>
    public static IEnumerator DelayedExecute(float delay, Func<IEnumerator> work, bool unscaled = true)
    {
        yield return WaitFor(delay, unscaled);
        yield return work();
    }

    public static IEnumerator DelayedByFrameExecute(Action work)
    {
        // The one yield moves the work to the frame after the host's first step.
        yield return null;
        work();
    }

    /// <summary>
    /// The condition is tested before the first yield, so one that already holds finishes without
    /// waiting a frame.
    /// </summary>
    public static IEnumerator UntilConditionMet(Func<bool> condition, Action? finishedCallback = null, IEnumerator? finishedCoroutine = null)
    {
        while (!condition()) yield return null;
        finishedCallback?.Invoke();
        if (finishedCoroutine != null) yield return finishedCoroutine;
    }

    /// <summary>
    /// The condition is tested before the work each frame. If it is false at the start, the work
    /// never runs but the finish steps still do.
    /// </summary>
    public static IEnumerator WhileConditionMet(Func<bool> condition, Action work, Action? finishedCallback = null, IEnumerator? finishedCoroutine = null)
    {
        while (condition())
        {
            work();
            yield return null;
        }
        finishedCallback?.Invoke();
        if (finishedCoroutine != null) yield return finishedCoroutine;
    }

    /// <summary>
    /// Despite its prefix this overload returns an idle routine; the one taking a Behaviour starts
    /// it. The position is captured at the call, so the sound does not follow a moving object.
    /// </summary>
    public static IEnumerator CoroutineDelayedSound(AudioClip sound, Vector3 position, float delay, bool unscaled = true)
    {
        yield return WaitFor(delay, unscaled);
        AudioSourceCache.OneShotSound(position, sound, 1f, 1f);
    }

    /// <summary>
    /// Picks the wait that matches the tween's clock flag, so that a delay and what follows it do
    /// not run on different clocks.
    /// </summary>
    static WaitSeconds WaitFor(float delay, bool unscaled) => unscaled ? Wait.RealSeconds(delay) : Wait.Seconds(delay);

    // ---- starters ---------------------------------------------------------------------------------

    public static Routine? CoroutineLinear(Behaviour instance, float duration, Action<float> callback, Action? finishedCallback = null,
        IEnumerator? finishedCoroutine = null, bool unscaled = true) =>
        instance.StartRoutine(Linear(duration, callback, finishedCallback, unscaled, finishedCoroutine));

    /// <summary>
    /// Maps x onto the range from start to end, which may also descend: 10 to 20 gives 12.5 at x =
    /// 0.25, and 20 to 10 gives 17.5.
    /// </summary>
    public static Routine? CoroutineLinear(Behaviour instance, float duration, float from, float to, Action<float> callback,
        Action? finished = null, bool unscaled = true) =>
        instance.StartRoutine(Linear(duration, x => callback(from + (to - from) * x), finished, unscaled));

    /// <summary>
    /// The null fills the finished-routine slot so that the offset lands in its own parameter.
    /// </summary>
    public static Routine? CoroutineLinearPingPoing(Behaviour instance, float duration, Action<float> callback, Action? finished = null,
        bool unscaled = true, float offset = 0f) =>
        instance.StartRoutine(LinearPingPoing(duration, callback, finished, unscaled, null, offset));

    /// <summary>
    /// Takes no offset or finished routine; a caller needing either passes the CubicIn builder to
    /// StartRoutine directly.
    /// </summary>
    public static Routine? CoroutineCubicIn(Behaviour instance, float duration, Action<float> callback, Action? finished = null, bool unscaled = true) =>
        instance.StartRoutine(CubicIn(duration, callback, finished, unscaled));

    public static Routine? CoroutineCubicOut(Behaviour instance, float duration, Action<float> callback, Action? finished = null, bool unscaled = true) =>
        instance.StartRoutine(CubicOut(duration, callback, finished, unscaled));

    public static Routine? CoroutineCubicInOut(Behaviour instance, float duration, Action<float> callback, Action? finished = null, bool unscaled = true) =>
        instance.StartRoutine(CubicInOut(duration, callback, finished, unscaled));

    public static Routine? CoroutineQuadOut(Behaviour instance, float duration, Action<float> callback, Action? finished = null, bool unscaled = true) =>
        instance.StartRoutine(QuadOut(duration, callback, finished, unscaled));

    public static Routine? CoroutineEaseOutElastic(Behaviour instance, float duration, Action<float> callback, Action? finished = null, bool unscaled = true) =>
        instance.StartRoutine(EaseOutElastic(duration, callback, finished, unscaled));

    public static Routine? CoroutineEaseBackOut(Behaviour instance, float duration, Action<float> callback, Action? finished = null, bool unscaled = true) =>
        instance.StartRoutine(EaseBackOut(duration, callback, finished, unscaled));

    public static Routine? CoroutineDelayedTween(Behaviour instance, TweenEnumeratorFunction tween, float delay, float duration,
        Action<float> callback, Action? finished = null, bool unscaled = true) =>
        instance.StartRoutine(DelayedTween(tween, delay, duration, callback, finished, unscaled));

    public static Routine? CoroutineDelayedExecute(Behaviour instance, float delay, Action work, bool unscaled = true) =>
        instance.StartRoutine(DelayedExecute(delay, work, unscaled));

    /// <summary>
    /// The routine passed in can be run through once, so a repeated call needs a new one or the
    /// factory overload.
    /// </summary>
    public static Routine? CoroutineDelayedExecute(Behaviour instance, float delay, IEnumerator work, bool unscaled = true) =>
        instance.StartRoutine(DelayedExecute(delay, work, unscaled));

    public static Routine? CoroutineDelayedExecute(Behaviour instance, float delay, Func<IEnumerator> work, bool unscaled = true) =>
        instance.StartRoutine(DelayedExecute(delay, work, unscaled));

    public static Routine? CoroutineDelayedByFrameExecute(Behaviour instance, Action work) =>
        instance.StartRoutine(DelayedByFrameExecute(work));

    public static Routine? CoroutineUntilConditionMet(Behaviour instance, Func<bool> condition, Action? finishedCallback = null,
        IEnumerator? finishedCoroutine = null) =>
        instance.StartRoutine(UntilConditionMet(condition, finishedCallback, finishedCoroutine));

    /// <summary>
    /// Work comes before the condition here, the reverse of WhileConditionMet, so the arguments are
    /// swapped in the call.
    /// </summary>
    public static Routine? CoroutineWhile(Behaviour instance, Action work, Func<bool> condition, Action? finishedCallback = null,
        IEnumerator? finishedCoroutine = null) =>
        instance.StartRoutine(WhileConditionMet(condition, work, finishedCallback, finishedCoroutine));

    /// <summary>
    /// Stopping the returned routine during the delay keeps the sound from being played.
    /// </summary>
    public static Routine? CoroutineDelayedSound(Behaviour instance, AudioClip sound, Vector3 position, float delay, bool unscaled = true) =>
        instance.StartRoutine(CoroutineDelayedSound(sound, position, delay, unscaled));
}
