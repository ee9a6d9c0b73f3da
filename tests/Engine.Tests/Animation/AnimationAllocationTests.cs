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
        void Step(int foot) => Steps += foot;
    }

    [Fact]
    public void SteadyAnimationAllocatesNothing()
    {
        var controller = Controller("steady");
        var s = SceneBuilder.Create("Crowd");
        for (int i = 0; i < 200; i++)
        {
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
        Game.Step(240);
        var walkers = Game.FindAll<StepCounter>();
        int stepsBefore = walkers.Sum(w => w.Steps);
        bool crossFaded = false;

        long allocated = FrameAllocations.Measure(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                Game.Step();
                crossFaded |= walkers[0].GetComponent<Animator>()!.IsInTransition(0);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(crossFaded);
        Assert.True(walkers.Sum(w => w.Steps) > stepsBefore, "events fired in the measured frames");
        Assert.Equal(200, AnimationSystem.Instance.Count);
    }
}
