/*
 * Moves up to four transforms in step: cycle starts a 5 s tween for each, whose value goes to
 * lift, then schedules its own next run.
 */
using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>Four easing curves side by side, repeated every 5 s of real time: quad in, out, in-out and there-and-back.</summary>
public class TweenTest : Behaviour
{
    public Transform? Test1;
    public Transform? Test2;
    public Transform? Test3;
    public Transform? Test4;

    protected override void Start() => CoroutineTween.CoroutineDelayedExecute(this, 1f, cycle);

    void cycle()
    {
        StartRoutine(CoroutineTween.QuadIn(5f, t => lift(Test1, t)));
        StartRoutine(CoroutineTween.QuadOut(5f, t => lift(Test2, t)));
        StartRoutine(CoroutineTween.QuadInOutTween(5f, t => lift(Test3, t)));
        StartRoutine(CoroutineTween.QuadRevert(5f, t => lift(Test4, t)));
        // Matches the tweens' 5 s; a shorter delay would let two rounds write the same heights.
        CoroutineTween.CoroutineDelayedExecute(this, 5f, cycle);
    }

    /// <summary>
    /// Overwrites local Y, so the height set in the scene is lost: t = 0.5 gives 4.
    /// </summary>
    static void lift(Transform? target, float t)
    {
        if (target == null) return;
        var p = target.LocalPosition;
        target.LocalPosition = new Vector3(p.X, 8f * t, p.Z);
    }
}
