/*
 * Tests the components that animate by stepping through frames, by blending alphas or by passing
 * animated fields on to other components. The frame and alpha tests follow real time, the
 * forwarder tests set a flag or colour and check what reaches the target after stepping.
 * AlphaGroup builds the group shared by the alpha tests, and Frame makes sprites that can be told
 * apart by name. Values are mostly set after the component is added, and take effect at the first
 * step or at an explicit start.
 */
using Engine;
using Engine.Animation;
using Engine.ContentSystem;
using Engine.Particles;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Frame cycling on real time, group alpha fades towards the captured alphas, and the clip forwarders.</summary>
public sealed class FrameAnimationTests : ToolkitContentFixture
{
    /// <summary>Counts how often its object came on.</summary>
    public sealed class EnableCounter : Behaviour
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    /// <summary>
    /// The name given to the texture is the one the sprite reports, which lets the tests tell which
    /// frame is showing.
    /// </summary>
    static Sprite Frame(string name) => Sprite.Create(Texture2D.CreateSolid(4, 4, Color.White, name));

    [Fact]
    public void SpriteFramesCycleOnRealTimeFromFrameZeroAndStopWhereTheyAre()
    {
        var go = new GameObject("cycler");
        var renderer = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<AnimatedSprite>();
        anim.spriteRenderer = renderer;
        anim.frameObjects.AddRange([Frame("a"), Frame("b"), Frame("c")]);
        anim.secondsPerFrame = 0.5f;
        anim.startOnAwake = true;
        var switched = new List<int>();
        // Subscribed before the first step, since the start itself reports a switch to frame 0.
        anim.FrameSwitched += switched.Add;
        Time.TimeScale = 0f;
        Game.Step();
        Assert.Equal(("a", 0), (renderer.Sprite!.Name, anim.CurrentFrame));

        Game.StepSeconds(1.6f);
        // Switches fall at 0, 0.5, 1 and 1.5 seconds, so 1.6 seconds hold four of them and the
        // last wraps round to frame 0.
        Assert.Equal(new[] { 0, 1, 2, 0 }, switched);
        Assert.Equal("a", anim.CurrentFrameObject.Name);
        Game.StepSeconds(0.5f);
        Assert.Equal("b", renderer.Sprite.Name);

        anim.StopAnimation();
        // Long enough for two more advances if the cycle were still running.
        Game.StepSeconds(1.2f);
        Assert.Equal("b", renderer.Sprite.Name);
        anim.StartAnimation();
        // No step lies between the start and this check: starting goes back to frame 0 and shows
        // it at once.
        Assert.Equal("a", renderer.Sprite.Name);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ACycleOfOneObjectSwitchesItOffAndOnAtEveryAdvanceAndDeactivationStopsIt()
    {
        var go = new GameObject("cycle");
        var only = new GameObject("only");
        only.Transform.SetParent(go.Transform, false);
        var counter = only.AddComponent<EnableCounter>();
        var cycle = go.AddComponent<GameObjectCycle>();
        cycle.frameObjects.Add(only);
        cycle.secondsPerFrame = 0.25f;
        Game.Step();
        cycle.StartAnimation();
        // With 0.25 seconds a frame, the advances come at 0.25 and 0.5 seconds. Each turns the
        // only object off and on again, which adds one enable.
        Game.StepSeconds(0.6f);
        Assert.Equal(4, counter.Enables); // the first enable, the start and two advances
        Assert.True(only.ActiveSelf);

        go.SetActive(false);
        go.SetActive(true);
        // A cycle still running would add four enables in this second; coming back on does not
        // restart it.
        Game.StepSeconds(1f);
        Assert.Equal(5, counter.Enables); // the reactivation only
        Assert.Equal(0, cycle.CurrentFrame);
    }

    [Fact]
    public void StartingWithoutFramesIsAnIndexError()
    {
        var anim = new GameObject("empty").AddComponent<AnimatedSprite>();
        // The start shows frame 0 at once, so the empty list fails inside the call and not at a
        // later step.
        Assert.Throws<ArgumentOutOfRangeException>(anim.StartAnimation);
    }

    (AnimationAlpha alpha, SpriteRenderer sprite, Light2D light, WorldText text) AlphaGroup(bool startBlendedOut)
    {
        // The sprite, light and text begin with different alphas (0.8, 0.5 and the text's own 1),
        // so a test can see that each keeps its own target and that targetAlphas lists sprites,
        // then lights, then texts.
        var go = new GameObject("group");
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        var lightObject = new GameObject("light");
        var light = lightObject.AddComponent<Light2D>();
        light.Color = new Color(1f, 1f, 1f, 0.5f);
        var text = new GameObject("text").AddComponent<WorldText>();
        var alpha = go.AddComponent<AnimationAlpha>();
        alpha.spriteRenderers.Add(sprite);
        alpha.lights.Add(light);
        alpha.textMeshes.Add(text);
        alpha.startBlendedOut = startBlendedOut;
        // This step is where the alphas are captured and, if startBlendedOut is set, taken to 0,
        // so the group has to be complete before it.
        Game.Step();
        return (alpha, sprite, light, text);
    }

    [Fact]
    public void BlendInStartsFromItsFirstStepAndEndsExactlyAtTheCapturedAlphas()
    {
        var (alpha, sprite, light, text) = AlphaGroup(startBlendedOut: true);
        Assert.Equal(new[] { 0.8f, 0.5f, 1f }, alpha.targetAlphas);
        Assert.Equal((0f, 0f, 0f), (sprite.Color.A, light.Color.A, text.Color.A));
        // Only the alpha is taken to 0; the colour channels keep their values.
        Assert.Equal(0.25f, sprite.Color.B);

        // A stray alpha set before the blend, to show that the blend does not start from it.
        sprite.Color = sprite.Color with { A = 0.7f };
        int completed = 0;
        alpha.BlendIn(() => completed++);
        // The first step already holds one frame's time, and starts from 0, not from the alpha set meanwhile.
        Assert.Equal(0.8f * Time.UnscaledDeltaTime, sprite.Color.A, 4);
        Game.StepSeconds(1.1f);
        Assert.Equal((0.8f, 0.5f, 1f), (sprite.Color.A, light.Color.A, text.Color.A));
        Assert.Equal(1, completed);

        alpha.BlendOut(() => completed++);
        // Blending out is faster than blending in: 0.35 seconds are enough here, where the blend
        // in is given 1.1.
        Game.StepSeconds(0.35f);
        Assert.Equal((0f, 0f, 0f), (sprite.Color.A, light.Color.A, text.Color.A));
        Assert.Equal(2, completed);
    }

    [Fact]
    public void BlendsOnAnInactiveObjectDoNothing()
    {
        var (alpha, sprite, _, _) = AlphaGroup(startBlendedOut: false);
        alpha.GameObject.SetActive(false);
        bool completed = false;
        // On an inactive object neither the alphas change nor the callback runs, so a caller must
        // not rely on it to continue.
        alpha.BlendOut(() => completed = true);
        alpha.BlendIn(() => completed = true);
        Game.StepSeconds(1.2f);
        Assert.False(completed);
        Assert.Equal(0.8f, sprite.Color.A);
    }

    [Fact]
    public void AHeldFlagFiresOncePerRisingEdge()
    {
        var ps = new GameObject("burst").AddComponent<ParticleSystem>();
        ps.Main.MaxParticles = 100;
        ps.Main.StartLifetime = 100f;
        // With steady emission off and lifetimes of 100 seconds, the particle count is exactly the
        // sum of the bursts: 3 after the first round, 6 after the second.
        ps.Emission.Enabled = false;
        var particles = ps.GameObject.AddComponent<AnimationForwarderParticleSystem>();
        particles.ParticleSystem = ps;
        particles.BurstAmount = 3;

        var actor = new GameObject("actor");
        var animator = actor.AddComponent<Animator>();
        animator.Controller = Content.Load<AnimatorController>("waits");
        var forwarder = actor.AddComponent<AnimationForwarderAnimator>();
        (forwarder.Target, forwarder.Layer, forwarder.StartAnimationState, forwarder.AnimationState) = (animator, 0, Animator.Hash("loop"), Animator.Hash("once"));
        Game.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("loop"));

        foreach (var round in new[] { 1, 2 })
        {
            particles.Emit = forwarder.Trigger = true;
            // The flags stay up for many frames. Reacting to the level instead of the edge would
            // emit 3 particles in each of them and keep restarting "once", holding its normalised
            // time near 0.
            Game.StepSeconds(0.5f);
            Assert.Equal(3 * round, ps.ParticleCount);
            var state = animator.GetCurrentStateInfo(0);
            Assert.True(state.IsName("once"));
            Assert.True(state.NormalizedTime > 0.4f, $"round {round}: the state restarted ({state.NormalizedTime})");
            // The flags must be seen down for a frame before the next round can count as a new
            // rising edge.
            particles.Emit = forwarder.Trigger = false;
            Game.Step();
        }
    }

    [Fact]
    public void TheColourForwarderColoursItsRendererEveryFrame()
    {
        var renderer = new GameObject("tinted").AddComponent<SpriteRenderer>();
        var forwarder = renderer.GameObject.AddComponent<AnimationForwarderSpriteColor>();
        forwarder.spriteRenderer = renderer;
        // White is the forwarder's own default, so without an assignment it would turn the
        // renderer white.
        Assert.Equal(new Color(1f, 1f, 1f, 1f), forwarder.color);
        forwarder.color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        Game.Step();
        Assert.Equal(forwarder.color, renderer.Color);
    }

    [Fact]
    public void TheOrderChangerReachesInactiveChildren()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        var hidden = child.AddComponent<SpriteRenderer>();
        child.SetActive(false);
        var own = root.AddComponent<SpriteRenderer>();
        var changer = root.AddComponent<RecursiveOrderChanger>();
        changer.spritesOrderInLayer = 7;
        // Called directly and without a step; the renderer on the inactive child must be found as
        // well as the root's own.
        changer.adjustAllSpriteRenderers();
        Assert.Equal((7, 7), (own.SortingOrder, hidden.SortingOrder));
    }
}
