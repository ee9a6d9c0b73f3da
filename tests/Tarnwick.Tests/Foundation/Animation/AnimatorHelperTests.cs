/*
 * Drives the AnimatorHelper waits, as routines and as tasks, against an animator playing the
 * "waits" controller. Spawn builds the actor and keeps its Shot in host, Run starts a wait there
 * and returns a probe, Done turns the probe into a yes or no, and Seconds steps the game until
 * that is true. Spawn must come before Run, which has no host otherwise, and durations are counted
 * in game frames rather than by the wall clock. The remaining tests cover a destroyed animator,
 * callbacks at the end of a clip, and pause and resume.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using Engine.ContentSystem;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Waits for animator states to play through, end-of-clip callbacks, pause and resume.</summary>
public sealed class AnimatorHelperTests : ToolkitContentFixture
{
    Shot host = null!;

    Animator Spawn()
    {
        var go = new GameObject("actor");
        var animator = go.AddComponent<Animator>();
        animator.Controller = Content.Load<AnimatorController>("waits");
        host = go.AddComponent<Shot>();
        Game.Step();
        return animator;
    }

    /// <summary>Runs the wait on the host and reports the frame it ended in.</summary>
    Func<int?> Run(IEnumerator wait)
    {
        int? endedAt = null;
        int frame = 0;
        IEnumerator Wrapper()
        {
            yield return wait;
            endedAt = frame;
        }
        host.StartRoutine(Wrapper());
        // Calling the probe is what advances the frame count, so it must be called exactly once
        // per step. Seconds steps before it probes, so a wait that ends during the third step
        // records 2.
        return () =>
        {
            frame++;
            return endedAt;
        };
    }

    /// <summary>Steps until the wait ends; the seconds it took (frames at 1/60 s), or null within the limit.</summary>
    float? Seconds(Func<bool> ended, int limit = 200)
    {
        // Sixty frames give 1 second; the default limit of 200 allows about 3.3 seconds before the
        // wait counts as not ending.
        for (int frame = 1; frame <= limit; frame++)
        {
            Game.Step();
            if (ended()) return frame / 60f;
        }
        return null;
    }

    public static TheoryData<string, float, float> Waits => new()
    {
        // (form, normalised start, seconds until it ends)
        { "play by index", 0f, 1f },
        { "play by layer name", 0f, 1f },
        { "play from the middle", 0.5f, 0.5f },
        { "await by index", 0f, 1f },
        { "await by layer name", 0f, 1f },
        { "looping state", 0f, 1f },
    };

    [Theory, MemberData(nameof(Waits))]
    public void WaitsEndOnceTheStatesNormalisedTimePassesOne(string form, float start, float seconds)
    {
        var animator = Spawn();
        Func<bool> ended;
        switch (form)
        {
            // Both forms make the same call and differ only in start: from 0.5 half of the
            // one-second clip is left, so the wait should take 0.5 seconds.
            case "play by index" or "play from the middle":
                ended = Done(Run(AnimatorHelper.PlayAndWaitForStateToFinish(animator, "once", 0, start)));
                break;
            case "play by layer name":
                ended = Done(Run(AnimatorHelper.PlayAndWaitForStateToFinish(animator, "wave", "Upper")));
                break;
            case "await by index":
                var task = AnimatorHelper.PlayAndAwaitState(animator, "once");
                ended = () => task.IsCompletedSuccessfully;
                break;
            case "await by layer name":
                var named = AnimatorHelper.PlayAndAwaitState(animator, "wave", "Upper");
                ended = () => named.IsCompletedSuccessfully;
                break;
            default:
                // This wait only watches, so the state has to be playing first. A looping state
                // never stops, yet its normalised time still passes 1 after the first round, which
                // ends the wait.
                animator.Play("loop", 0, 0f);
                ended = Done(Run(AnimatorHelper.WaitForStateToFinish(animator, "loop", 0)));
                break;
        }
        var took = Seconds(ended);
        Assert.NotNull(took);
        // The window opens upwards only: a wait may end up to three frames (0.05 s) late, but not
        // before the state has played through.
        Assert.InRange(took!.Value, seconds, seconds + 3 / 60f);
    }

    static Func<bool> Done(Func<int?> probe) => () => probe() is not null;

    [Fact]
    public void AWaitForAStateTheAnimatorLeftNeverEnds()
    {
        var animator = Spawn();
        var ended = Done(Run(AnimatorHelper.PlayAndWaitForStateToFinish(animator, "once")));
        Game.Step(10);
        // Leaving "once" after ten frames means its time never passes 1 under that name. The 150
        // frames that follow are 2.5 seconds, well beyond the clip's length, so null is not just a
        // wait cut short.
        animator.Play("loop", 0, 0f);
        Assert.Null(Seconds(ended, limit: 150));
        // The state-less wait only looks at the time.
        Assert.NotNull(Seconds(Done(Run(AnimatorHelper.WaitForStateToFinish(animator, 0)))));
    }

    [Fact]
    public void WaitsForANamedStateEndWhenTheAnimatorIsDestroyed()
    {
        var animator = Spawn();
        var routine = Done(Run(AnimatorHelper.PlayAndWaitForStateToFinish(animator, "once")));
        var awaited = AnimatorHelper.AwaitState(animator, "once");
        var otherHost = new GameObject("other").AddComponent<Shot>();
        bool stateless = false;
        IEnumerator Stateless()
        {
            yield return AnimatorHelper.WaitForStateToFinish(animator, 0);
            // Reached only if the wait ends normally; an exception at the yield leaves the flag
            // false.
            stateless = true;
        }
        otherHost.StartRoutine(Stateless());
        var statelessTask = AnimatorHelper.AwaitState(animator, 0);
        Game.Step(5);

        EngineObject.Destroy(animator);
        // Announced before the frames are stepped in which the state-less wait meets the destroyed
        // animator.
        Game.ExpectLog(LogLevel.Error, "has been destroyed");
        Assert.NotNull(Seconds(() => routine() && awaited.IsCompleted, limit: 5));
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.False(AnimatorHelper.checkStateFinished(animator, 0, Animator.Hash("once")));
        // The state-less wait fails with the missing-object error instead of ending.
        Game.Step(2);
        Assert.False(stateless);
        // A task wraps its failure in an AggregateException, hence the inner one. A task still
        // running has no exception and fails here too.
        Assert.IsType<MissingObjectException>(statelessTask.Exception?.InnerException);
    }

    sealed class Counter
    {
        public int Ends, Others;
        public void Ended() => Ends++;
        public void Other() => Others++;
    }

    [Fact]
    public void EndOfClipCallbacksRunThroughAnimationEvents()
    {
        var animator = Spawn();
        var counter = new Counter();
        AnimatorHelper.AddAnimationExitCallback(animator, "missing", counter.Other);
        // A clip name that matches nothing leaves the actor without the AnimationExit component.
        Assert.Null(animator.GetComponent<AnimationExit>());

        AnimatorHelper.AddAnimationExitCallback(animator, "once", counter.Ended);
        Assert.NotNull(animator.GetComponent<AnimationExit>());
        animator.Play("once", 0, 0f);
        Game.StepSeconds(1.2f);
        Assert.Equal(1, counter.Ends);

        // A second registration adds a second event: the callback runs twice at each end.
        AnimatorHelper.AddAnimationExitCallback(animator, "once", counter.Ended);
        animator.Play("once", 0, 0f);
        Game.StepSeconds(1.2f);
        // One call from the first play and two from the second make 3.
        Assert.Equal(3, counter.Ends);
        Assert.Equal(0, counter.Others);
    }

    /// <summary>
    /// Resume sets the speed to 1 and does not bring back the 2 that was in force before the pause.
    /// </summary>
    [Fact]
    public void ResumeRunsAtSpeedOne()
    {
        var animator = Spawn();
        animator.Speed = 2;
        AnimatorHelper.Pause(animator);
        Assert.Equal(0, animator.Speed);
        AnimatorHelper.Resume(animator);
        Assert.Equal(1, animator.Speed);
    }
}
