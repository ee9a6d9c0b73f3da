/*
 * Exercises the Animator through a headless game: state requests, time scaling, triggers and
 * conditions, cross-fades, layers, curve binding, sprite swaps and lifetime. A typical test spawns
 * an "Actor" on a fixture controller, makes requests, steps whole frames and reads back state info
 * or the driven members. Requests are only queued by the call and applied in the animator's next
 * update, which also advances time, so the step counts matter. By the time Spawn returns, one
 * update has already run. Expected numbers are worked out from the frame length Dt.
 */
using Engine.Animation;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests;

public class AnimatorTests : AnimationFixture
{
    // An eighth of a second is exact in binary, so clip times land on event times exactly.
    const float Dt = 0.125f;

    public AnimatorTests() : base(Dt) { }

    /// <summary>
    /// Times are normalised, so one 0.125 s frame is 0.25 of the half-second "once" and 0.125 of
    /// the one-second "loop". The cross-fade rows give 2 * Dt because "loop" stays current and has
    /// had the spawn's update plus this one.
    /// </summary>
    public static TheoryData<string, string, string?, float> Requests => new()
    {
        // request, current after the next update, next after it, current's normalised time after it
        { "Play", "once", null, Dt / 0.5f },
        { "PlayHash", "once", null, Dt / 0.5f },
        { "PlayAtHalf", "once", null, 0.5f + Dt / 0.5f },
        { "CrossFade", "loop", "once", 2 * Dt },
        { "CrossFadeSeconds", "loop", "once", 2 * Dt },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void RequestsTakeEffectAtTheNextUpdate(string request, string current, string? next, float time)
    {
        var a = Spawn("timing");
        Assert.True(a.GetCurrentStateInfo(0).IsName("loop"));
        switch (request)
        {
            case "Play": a.Play("once"); break;
            case "PlayHash": a.Play(Animator.Hash("once"), 0, 0f); break;
            case "PlayAtHalf": a.Play("once", 0, 0.5f); break;
            case "CrossFade": a.CrossFade("once", 0.5f); break;
            case "CrossFadeSeconds": a.CrossFadeSeconds("once", 0.5f); break;
        }

        // Nothing changes inside the call.
        Assert.True(a.GetCurrentStateInfo(0).IsName("loop"));
        Assert.False(a.IsInTransition(0));
        // One frame of the one-second loop, played while spawning; the request has not added to it
        // or reset it.
        Assert.Equal(Dt, a.GetCurrentStateInfo(0).NormalizedTime);

        Game.Step();
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName(current));
        Assert.Equal(time, info.NormalizedTime, 5);
        Assert.Equal(next is not null, a.IsInTransition(0));
        // With no transition running, the next state's info is empty and its hash is 0.
        if (next is not null) Assert.Equal(Animator.Hash(next), a.GetNextStateInfo(0).ShortNameHash);
        else Assert.Equal(0, a.GetNextStateInfo(0).ShortNameHash);
    }

    [Theory]
    [InlineData("loop", 12, 1.625f, 0.625f, 0f)]     // 1.625 s: second loop, x back at its start plus 0.625
    [InlineData("loop", 7, 1.0f, 0f, 0f)]            // exactly one loop
    [InlineData("once", 12, 3.25f, 0f, 2f)]          // a 0.5 s clip 1.625 s in: time runs on, the pose holds its end
    [InlineData("empty", 12, 1.625f, 0f, 0f)]        // a state without a clip lasts one second
    [InlineData("fast", 4, 1.25f, 0.25f, 0f)]        // speed 2 times the Rate parameter (1)
    public void NormalisedTimeGrowsPastOneAndCountsLoops(string state, int frames, float normalized, float x, float y)
    {
        var a = Spawn("timing");
        a.Play(state, 0, 0f);
        // One step more than the row's number: the first applies the queued Play and already
        // advances by a frame. So 12 means 13 x 0.125 = 1.625 s, and "fast" with 4 means 5 x 0.125
        // x 2 = 1.25.
        Game.Step(frames + 1);

        var info = a.GetCurrentStateInfo(0);
        Assert.Equal(normalized, info.NormalizedTime, 4);
        // The whole part counts finished loops, for example 1 at 1.625, and the fraction is the
        // place within the current one.
        Assert.Equal((int)normalized, (int)MathF.Floor(info.NormalizedTime));
        Assert.Equal(x, a.Transform.LocalPosition.X, 4);
        Assert.Equal(y, a.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void SpeedParameterAndAnimatorSpeedScaleTime()
    {
        var a = Spawn("timing");
        a.Play("fast", 0, 0f);
        // Set after Play but before the update that applies it, so the rate and the animator speed
        // count from the first frame.
        a.SetFloat("Rate", 0.5f);
        a.Speed = 2f;
        Game.Step(3);
        // 3 frames x 0.125 s x animator 2 x state 2 x rate 0.5
        Assert.Equal(0.75f, a.GetCurrentStateInfo(0).NormalizedTime, 5);
    }

    /// <summary>
    /// The clip's height runs from 0 to 2, so position 0.25 gives 0.5. Position 1 holds the clip's
    /// end at height 2 and does not wrap round to the start.
    /// </summary>
    [Theory]
    // the time parameter; the state's normalised time and the clip's height there, however many frames pass
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0.25f, 0.5f)]
    [InlineData(1f, 1f, 2f)]
    public void ATimeParameterHoldsTheStateAtItsValue(float position, float normalized, float y)
    {
        var a = Spawn("timing");
        a.Play("scrubbed", 0, 0f);
        a.SetFloat("Position", position);
        Game.Step(5);
        Assert.Equal(normalized, a.GetCurrentStateInfo(0).NormalizedTime, 5);
        Assert.Equal(y, a.Transform.LocalPosition.Y, 4);
        a.SetFloat("Position", 0.5f);
        Game.Step();
        // A new parameter value shows after a single update. The comparison has no tolerance,
        // which works because 0.5 and 1 are exact in binary.
        Assert.Equal((0.5f, 1f), (a.GetCurrentStateInfo(0).NormalizedTime, a.Transform.LocalPosition.Y));
    }

    [Fact]
    public void TriggersWaitUntilATransitionConsumesThem()
    {
        var a = Spawn("flow");
        // Nothing in "idle" tests Land: it stays set.
        a.SetTrigger("Land");
        Game.Step(5);
        Assert.True(a.IsTriggerSet("Land"));
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));

        // Go takes the any-state transition and is consumed; in "jump" the waiting Land fires at the next update.
        a.SetTrigger("Go");
        // Setting the trigger changes no state by itself; the transition is taken in the following
        // step.
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));
        Game.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("jump"));
        Assert.False(a.IsTriggerSet("Go"));
        Assert.True(a.IsTriggerSet("Land"));
        // One transition per update here: "jump" was entered in the previous step, and only this
        // one uses up Land and leaves it.
        Game.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));
        Assert.False(a.IsTriggerSet("Land"));

        // ResetTrigger withdraws a trigger before anything uses it.
        a.SetTrigger("Go");
        // Set and reset fall between two updates, so the animator never evaluates a transition
        // with Go set.
        a.ResetTrigger("Go");
        Game.Step(3);
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void ConditionsOnFloatIntAndBoolAllHaveToHold()
    {
        var a = Spawn("flow");
        a.SetFloat("Height", 0.8f);
        a.SetBool("Ready", true);
        Game.Step(2);
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"), "Stage is still 1");
        // Height and Ready already pass their tests, so Stage is the last condition missing and
        // the next update takes the transition.
        a.SetInteger("Stage", 2);
        Game.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("high"));
        Assert.Equal(2, a.GetInteger("Stage"));

        // The exit transition goes back to the layer's default state.
        a.SetBool("Ready", false);
        Game.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void ExitTimeStartsACrossFadeThatBlendsThePose()
    {
        var a = Spawn("flow");
        // The upper layer also writes y. At its usual weight of 0.5 it would pull jump's 2 towards
        // its own 1 and give 1.5, hiding the values checked below.
        a.SetLayerWeight(1, 0f);
        a.Play("jump", 0, 0f);
        Game.Step(4);
        // 0.5 s clip, 4 frames of 0.125 s: normalised time reaches 1, the exit time, in the fourth.
        Assert.True(a.IsInTransition(0));
        var current = a.GetCurrentStateInfo(0);
        var next = a.GetNextStateInfo(0);
        Assert.True(current.IsName("jump"));
        Assert.Equal(1f, current.NormalizedTime, 5);
        Assert.Equal(0.5f, current.Length);
        Assert.True(next.IsName("idle"));
        Assert.True(next.Loop);
        // The fade begins in the frame that reaches the exit time, but the next state has not
        // advanced yet, so the pose is still all jump's.
        Assert.Equal(0f, next.NormalizedTime);
        Assert.Equal(2f, a.Transform.LocalPosition.Y, 4);

        // Half-way through the 0.25 s fade: jump's held y (2) blends with idle's (not animated: its value before animation, 0).
        Game.Step();
        // One frame into the fade the weight is 0.125 / 0.25 = 0.5, so y is half of 2. Idle's x
        // stands at Dt after one frame and counts half too. Jump's time runs on past its end:
        // 0.625 s / 0.5 s = 1.25.
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("jump"));
        Assert.Equal(1.25f, a.GetCurrentStateInfo(0).NormalizedTime, 5);
        Assert.Equal(Dt, a.GetNextStateInfo(0).NormalizedTime, 5);
        Assert.Equal(1f, a.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.5f * Dt, a.Transform.LocalPosition.X, 4);

        Game.Step();
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));
        // Idle keeps the time it gathered during the fade, two frames, and does not restart when
        // it becomes current.
        Assert.Equal(2 * Dt, a.GetCurrentStateInfo(0).NormalizedTime, 5);
        Assert.Equal(0f, a.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void UpperLayersBlendOverTheBaseByWeight()
    {
        var a = Spawn("flow");
        Assert.Equal(2, a.LayerCount);
        Assert.Equal(1, a.GetLayerIndex("Upper"));
        Assert.Equal(-1, a.GetLayerIndex("Nope"));
        Game.Step();
        // Base does not animate y; Upper holds it at 1 with weight 0.5.
        Assert.Equal(0.5f, a.Transform.LocalPosition.Y, 4);
        // At full weight the upper layer replaces the base value: y goes from 0.5 to 1.
        a.SetLayerWeight(1, 1f);
        Game.Step();
        Assert.Equal(1f, a.Transform.LocalPosition.Y, 4);
        // IsName also accepts the state's name with its layer in front.
        Assert.True(a.GetCurrentStateInfo(1).IsName("Upper.lift"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 0f)]
    public void TimeScaleZeroStopsAllButUnscaledAnimators(AnimatorUpdateMode mode, float expected)
    {
        var a = Spawn("timing", configure: x => x.UpdateMode = mode);
        a.Play("loop", 0, 0f);
        // Lets the queued Play take effect before time stops, so the start value belongs to the
        // new run of "loop".
        Game.Step();
        float start = a.GetCurrentStateInfo(0).NormalizedTime;
        Time.TimeScale = 0f;
        Game.Step(8);
        // Eight frames of 0.125 s are one second, one whole loop for the unscaled animator; the
        // other two modes gain nothing. The fixture's Dispose sets the time scale back to 1 for
        // later tests.
        Assert.Equal(expected, a.GetCurrentStateInfo(0).NormalizedTime - start, 4);
    }

    sealed class StepCounter : Behaviour
    {
        public int Steps;
        /// <summary>
        /// Counts the fixed steps that really ran, to compare the animator's time with.
        /// </summary>
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void PhysicsModeAdvancesByFixedSteps()
    {
        var a = Spawn("timing", o => o.Add<StepCounter>(), x => x.UpdateMode = AnimatorUpdateMode.AnimatePhysics);
        var counter = a.GetComponent<StepCounter>()!;
        a.Play("loop", 0, 0f);
        // Play is still queued, so the state's time and this counter both start from zero with the
        // next fixed step. Steps run during the spawn would otherwise be counted only here.
        counter.Steps = 0;
        // 0.125 s frames run six or seven 0.02 s steps each (the remainder carries).
        Game.Step(8);
        // One second holds at most 50 steps of 0.02 s here, and the carried remainder can leave it
        // slightly short. The time is therefore checked against the actual count, not against 1.
        Assert.InRange(counter.Steps, 48, 50);
        Assert.Equal(counter.Steps * 0.02f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void CurvesDriveMembersOfEveryKind()
    {
        // The clip finds its targets by child path, so the names and nesting must stay as they
        // are: Arm, Arm/Lamp and Flag.
        var a = Spawn("rig", o =>
        {
            o.Add<AnimRig>();
            var arm = o.Child("Arm").Add<SpriteRenderer>();
            arm.Child("Lamp").Add<SpriteRenderer>();
            o.Child("Flag");
        });
        Game.Step();
        var rig = a.GetComponent<AnimRig>()!;
        Assert.Equal(0.5f, rig.Thrust);
        Assert.True(rig.ThrustSets > 0, "the property's setter runs");
        Assert.Equal(-0.25f, rig.Lean);
        // The field is private and starts at -1, so 3 shows that a curve can write a serialized
        // field without a public setter.
        Assert.Equal(3, rig.GripValue);
        Assert.True(rig.Lit);
        Assert.Equal(0.75f, rig.Offset.Y);
        // Only Offset.Y has a curve: X keeps its initial 9, so driving one part of a vector must
        // not overwrite the other. The colour's alpha and red below check the same.
        Assert.Equal(9f, rig.Offset.X);
        var arm = a.Transform.Find("Arm")!;
        Assert.Equal(30f, arm.LocalEulerAngles.Z, 3);
        Assert.Equal(0.25f, arm.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(1f, arm.GetComponent<SpriteRenderer>()!.Color.R);
        Assert.False(a.Transform.Find("Arm/Lamp")!.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(a.Transform.Find("Flag")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACurveWhoseChildOrComponentIsMissingIsSkippedWithOneWarningNamingTheClipAndTheCurve()
    {
        // Reads the log afresh at each call, so later calls include warnings from both spawned
        // objects.
        IEnumerable<string> Skipped() => Game.Logs.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("the curve is skipped", StringComparison.Ordinal)).Select(l => l.Message);

        var a = Spawn("rig", o =>
        {
            o.Add<AnimRig>();
            o.Child("Arm").Add<SpriteRenderer>().Child("Lamp").Add<SpriteRenderer>();
            o.Child("Flag");
        });
        Game.Step(3);
        // The whole list is compared after three frames, which also shows that the warning is not
        // repeated per frame.
        Assert.Equal(["animation/clips/rig.clip.json: $.curves[9]: the curve drives the child 'Missing', which 'Actor' does not have; the curve is skipped."], Skipped());
        // The curves that did bind still play.
        Assert.Equal(0.5f, a.GetComponent<AnimRig>()!.Thrust);

        // A second object on the clip says nothing new about the same child; one without the rig names it once for its five curves.
        Spawn("rig", o =>
        {
            o.Child("Arm").Add<SpriteRenderer>().Child("Lamp").Add<SpriteRenderer>();
            o.Child("Flag");
        });
        Game.Step(3);
        // One warning from the first object and one from this one: the missing child is not
        // reported again, and the five curves for the absent rig share a warning that names the
        // first of them, curves[0].
        Assert.Equal(2, Skipped().Count());
        Assert.Contains(Skipped(), w => w.StartsWith("animation/clips/rig.clip.json: $.curves[0]: the curve drives AnimRig on the object itself", StringComparison.Ordinal));
    }

    [Fact]
    public void AnAnimatorUsedWhileItsObjectIsBuiltStillFindsLaterChildren()
    {
        var go = new GameObject("Actor");
        var a = go.AddComponent<Animator>();
        a.Controller = Controller("rig");
        // Reading a weight puts the animator to use while neither the rig nor the arm exists.
        // Targets looked up for good at this point would miss both, and the checks after the step
        // would fail.
        Assert.Equal(1f, a.GetLayerWeight(0));
        var rig = go.AddComponent<AnimRig>();
        var arm = new GameObject("Arm", typeof(SpriteRenderer));
        arm.Transform.SetParent(go.Transform);
        Game.Step();
        Assert.Equal(0.5f, rig.Thrust);
        Assert.Equal(30f, arm.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void SpriteCurvesSwapSprites()
    {
        var a = Spawn("sprites", o => o.Add<SpriteRenderer>().Child("Badge").Add<SpriteRenderer>());
        var renderer = a.GetComponent<SpriteRenderer>()!;
        var names = new List<string>();
        // Play starts at 0 and the first step already shows 0.125 s, so blink_0 is recorded once
        // here. At 0.25 s the index is 0.25 x 4 = 1, and at the eighth step, 1 s, the loop is back
        // at 0.
        a.Play("blink", 0, 0f);
        for (int i = 0; i < 8; i++)
        {
            Game.Step();
            names.Add(renderer.Sprite!.Name);
        }
        // Four frames at 4 fps over 0.125 s frames: each shows for two frames, then the loop starts again.
        Assert.Equal(new[] { "anim/blink_0", "anim/blink_1", "anim/blink_1", "anim/blink_2", "anim/blink_2", "anim/blink_3", "anim/blink_3", "anim/blink_0" }, names);
        Assert.Equal(1f, Controller("sprites").AnimationClips[0].Length);
        Assert.Equal(4f, Controller("sprites").AnimationClips[0].FrameRate);

        var badge = a.Transform.Find("Badge")!.GetComponent<SpriteRenderer>()!;
        // This state drives only the Badge child, so the actor's own sprite is left without a
        // curve.
        a.Play("swap", 0, 0f);
        Game.Step();
        Assert.Equal("anim/dot", badge.Sprite!.Name);
        Game.Step(4);
        Assert.Equal("anim/bar", badge.Sprite!.Name);
        // What no playing clip animates goes back to its value before animation.
        Assert.Null(renderer.Sprite);
    }

    /// <summary>
    /// The same kind of sprite curve drives an Image two levels down, addressed by the path
    /// Canvas/Icon, where the other test uses a SpriteRenderer.
    /// </summary>
    [Fact]
    public void SpriteCurvesSwapAUiImageToo()
    {
        var a = Spawn("sprites", o => o.Child("Canvas").Add<Canvas>().Child("Icon").Add<Image>());
        var image = a.Transform.Find("Canvas/Icon")!.GetComponent<Image>()!;
        a.Play("icon", 0, 0f);
        Game.Step();
        Assert.Equal("anim/blink_2", image.Sprite!.Name);
        Game.Step(4);
        Assert.Equal("anim/bar", image.Sprite!.Name);
    }

    [Fact]
    public void ControllerChangesRebindAndADestroyedAnimatorThrows()
    {
        var a = Spawn("timing");
        // Without a controller, queries return empty info and Play only logs a warning; neither
        // throws. Assigning a controller later brings the same animator back, starting in the new
        // default state.
        a.Controller = null;
        Game.Step();
        Assert.Equal(0, a.GetCurrentStateInfo(0).ShortNameHash);
        Assert.False(a.IsInTransition(0));
        a.Play("loop");
        Assert.Contains(Game.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("no controller"));

        a.Controller = Controller("flow");
        Game.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));
        // The state is looked up within the given layer only: "lift" belongs to layer 1 and is not
        // found in layer 0.
        Assert.True(a.HasState(1, Animator.Hash("lift")));
        Assert.False(a.HasState(0, Animator.Hash("lift")));

        // From here on the managed reference still exists, but using it throws, unlike the
        // animator without a controller above.
        EngineObject.DestroyImmediate(a);
        Assert.Throws<MissingObjectException>(() => a.GetCurrentStateInfo(0));
        Assert.Throws<MissingObjectException>(() => a.Play("idle"));
    }

    /// <summary>
    /// An unknown name, an unknown hash, a parameter of another type, an unknown state, and a state
    /// that exists but in another layer: "idle" is in layer 0, and the last row asks for layer 1.
    /// </summary>
    public static TheoryData<Action<Animator>, string> Mistakes => new()
    {
        { a => a.SetFloat("Hieght", 1f), "no parameter 'Hieght'" },
        { a => a.SetTrigger(Animator.Hash("Nope")), $"no parameter with hash {Animator.Hash("Nope")}" },
        { a => a.SetBool("Height", true), "'Height' is a Float, not a Bool" },
        { a => a.Play("flying"), "no state 'flying'" },
        { a => a.CrossFade("idle", 0.2f, 1), "no state 'idle' in controller 'flow' layer 1" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void MistakesWarnByNameAndChangeNothing(Action<Animator> mistake, string warning)
    {
        var a = Spawn("flow");
        a.SetLayerWeight(1, 0f);
        mistake(a);
        Game.Step();
        Assert.Contains(Game.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains(warning));
        Assert.True(a.GetCurrentStateInfo(0).IsName("idle"));
        // Both parameters still hold their defaults, so the rejected calls wrote nothing.
        Assert.Equal(0f, a.GetFloat("Height"));
        Assert.False(a.GetBool("Ready"));
    }

    [Fact]
    public void ACopyAnimatesItsOwnChildrenFromItsDefaultState()
    {
        var a = Spawn("rig", o =>
        {
            o.Add<AnimRig>();
            o.Child("Arm").Add<SpriteRenderer>();
        });
        Game.Step(3);
        var copy = EngineObject.Instantiate(a.GameObject);
        var copyArm = copy.Transform.Find("Arm")!;
        // The two arms are turned to different angles, neither of them 30. If the copy's animator
        // still drove the original's arm, this one would stay at 5.
        copyArm.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 5);
        var originalArm = a.Transform.Find("Arm")!;
        originalArm.LocalEulerAngles = System.Numerics.Vector3.Zero;
        Game.Step();
        Assert.Equal(30f, copyArm.LocalEulerAngles.Z, 3);
        Assert.Equal(30f, originalArm.LocalEulerAngles.Z, 3);
        Assert.Equal(0.5f, copy.GetComponent<AnimRig>()!.Thrust);
        // The copy has played one frame from its default state; had it taken over the original's
        // time, it would stand at four frames or more.
        Assert.Equal(Dt, copy.GetComponent<Animator>()!.GetCurrentStateInfo(0).NormalizedTime, 5);
    }

    sealed class SelfDestroyer : Behaviour
    {
        void Tick(int n)
        {
            // Called from inside the animator's event dispatch, so the object, its animator and
            // the other receiver vanish while that frame's events are still being delivered.
            if (n == 1) DestroyImmediate(GameObject);
        }
    }

    [Fact]
    public void AReceiverMayDestroyTheAnimatedObject()
    {
        // The order of the components matters: SelfDestroyer gets event 1 first, so AnimTicks is
        // gone before its turn and has only seen 0.
        var a = Spawn("timing", o => o.Add<SelfDestroyer>().Add<AnimTicks>(), x => x.Speed = 0f);
        var ticks = a.GetComponent<AnimTicks>()!;
        a.Play("ticks", 0, 0f);
        // At speed 4 a frame covers 0.5 s of the clip, so events 0 and 1 (at 0 and 0.25 s) fall in
        // the same update. The further steps check that the game runs on without the object.
        a.Speed = 4f;
        Game.Step(3);
        Assert.False(a.IsAlive);
        Assert.Equal(new[] { 0 }, ticks.Seen);
        // The destroyed animator has also left the system's list, so later frames do not visit it.
        Assert.Equal(0, AnimationSystem.Instance.Count);
    }

    sealed class Observer : Behaviour
    {
        public readonly List<string> Seen = new();
        public bool PlayNow;

        /// <summary>
        /// Any state other than "once" is reported as "loop", which is enough for the two states
        /// used here.
        /// </summary>
        string State() => GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("once") ? "once" : "loop";

        protected override void Update()
        {
            // Requested before the state is recorded, so the "Update" entry of that frame still
            // shows the old state. The flag is cleared at once, so Play is called in one frame
            // only.
            if (PlayNow) GetComponent<Animator>()!.Play("once", 0, 0f);
            PlayNow = false;
            Seen.Add("Update " + State());
        }

        protected override void LateUpdate() => Seen.Add("LateUpdate " + State());
    }

    [Fact]
    public void APlayInUpdateShowsInLateUpdateOfTheSameFrame()
    {
        var a = Spawn("timing", o => o.Add<Observer>());
        var observer = a.GetComponent<Observer>()!;
        // Drops the entries recorded while spawning, leaving exactly two per stepped frame.
        observer.Seen.Clear();
        observer.PlayNow = true;
        Game.Step(2);
        Assert.Equal(new[] { "Update loop", "LateUpdate once", "Update once", "LateUpdate once" }, observer.Seen);
    }

    [Fact]
    public void PhysicsModeMovesBodiesBeforeTheirStep()
    {
        var a = Spawn("timing", o => o.Add<Engine.PhysicsSystem.Bodies.Rigidbody2D>(rb => rb.BodyType = Engine.PhysicsSystem.Bodies.RigidbodyType2D.Kinematic),
            x => x.UpdateMode = AnimatorUpdateMode.AnimatePhysics);
        var body = a.GetComponent<Engine.PhysicsSystem.Bodies.Rigidbody2D>()!;
        a.Play("loop", 0, 0f);
        Game.Step(4);
        // The pose the animator wrote in the last step reached the body in that same step.
        Assert.True(a.Transform.LocalPosition.X > 0.2f);
        Assert.Equal(a.Transform.LocalPosition.X, body.Position.X, 4);
    }
}
