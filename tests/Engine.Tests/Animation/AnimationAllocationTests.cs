/*
 * Checks that playing animations costs no managed memory once warm, by stepping a headless game
 * inside the FrameAllocations helpers and expecting zero bytes. One test looks at the single frame
 * span in which a clip's event first fires, and the other at a crowd of looping, cross-fading
 * walkers. Both warm the scene up before measuring, and both count received events as well, so a
 * zero cannot come from animation that did not run.
 */
using Engine.Animation;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class AnimationAllocationTests : AnimationFixture
{
    sealed class StepCounter : Behaviour
    {
        public int Steps;
        /// <summary>
        /// Adds the event's integer rather than one, so only events carrying a positive number move
        /// the total.
        /// </summary>
        void Step(int foot) => Steps += foot;
    }

    /// <summary>An event's receiver, one type per attempt: receivers are looked up once per type in a process.</summary>
    abstract class Lid : Behaviour
    {
        public int Opened;
        void Open() => Opened++;
    }

    sealed class LidA : Lid;
    sealed class LidB : Lid;
    sealed class LidC : Lid;

    /// <summary>A chest idles, then opens: the event its clip fires the first time finds a receiver made ready with
    /// the animator's first update, so the frame it fires on builds nothing.</summary>
    [Fact]
    public void TheFirstEventAClipFiresInPlayAllocatesNothing()
    {
        // Three closed forms of the same method, each with its own receiver type. A fourth call
        // would run past the end of the array.
        Func<long>[] attempts = [FirstEvent<LidA>, FirstEvent<LidB>, FirstEvent<LidC>];
        int attempt = 0;
        Assert.Equal(0, FrameAllocations.Attempts(() => attempts[attempt++]()));
    }

    long FirstEvent<T>() where T : Lid
    {
        var clip = Controller("timing").AnimationClips.Single(c => c.Name == "loop1");
        // The clip is shared content, so an event added by an earlier attempt is still there. A
        // second one would call Open twice and break the count of 1 below.
        if (clip.Events.Count == 0) clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Open" });
        // Speed 0 lets the animator update and get ready without clip time moving towards the
        // event at 0.5 s.
        var animator = Spawn("timing", o => o.Add<T>(), a => a.Speed = 0f);
        Game.Step(3);
        var lid = animator.GetComponent<T>()!;
        animator.Speed = 1f;
        // 40 frames of 1/60 s are about 0.67 s, which crosses 0.5 s once and stops well before the
        // next loop's crossing at 1.5 s.
        long bytes = FrameAllocations.Once(() => Game.Step(40));
        Assert.Equal(1, lid.Opened);
        return bytes;
    }

    [Fact]
    public void SteadyAnimationAllocatesNothing()
    {
        var controller = Controller("steady");
        var s = SceneBuilder.Create("Crowd");
        for (int i = 0; i < 200; i++)
        {
            // Every third walker runs on unscaled time and the paces cycle from 0.8 to 1.2, so the
            // crowd covers both clocks and drifts out of step. Both locals live inside the loop,
            // so each configure callback captures its own values.
            var mode = i % 3 == 0 ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal;
            float pace = 0.8f + i % 5 * 0.1f;
            s.Object("Walker").At(i % 20, i / 20).Add<SpriteRenderer>().Add<StepCounter>().Add<Animator>(a =>
            {
                a.Controller = controller;
                a.UpdateMode = mode;
                a.SetFloat("Pace", pace);
            });
        }
        Game.LoadScene(s.Build());
        // Four seconds of warm-up, so that first-use work falls outside the measured frames.
        Game.Step(240);
        var walkers = Game.FindAll<StepCounter>();
        int stepsBefore = walkers.Sum(w => w.Steps);
        bool crossFaded = false;

        long allocated = FrameAllocations.Measure(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                Game.Step();
                // Sampled on the first walker only, as proof that the measured ten seconds
                // included a transition and not just plain looping.
                crossFaded |= walkers[0].GetComponent<Animator>()!.IsInTransition(0);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(crossFaded);
        Assert.True(walkers.Sum(w => w.Steps) > stepsBefore, "events fired in the measured frames");
        Assert.Equal(200, AnimationSystem.Instance.Count);
    }
}
