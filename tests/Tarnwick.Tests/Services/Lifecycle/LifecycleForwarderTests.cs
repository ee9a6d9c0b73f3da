/*
 * Drives life-cycle components through activation, stepping and destruction, and compares what
 * they raise, in order, with expected text. Listeners append strings to one shared list, so an
 * order of events becomes an order of entries, and a probe component writes to the same list to
 * show where ordinary components fall. Where Awake matters, the object is wired while inactive and
 * switched on afterwards. The show/hide tests get their panel from a helper that records its
 * events, while the camera and progress list tests read results directly.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Components that hook scene-wired behaviour onto the life cycle: forwarders, the main camera and the show/hide controller.</summary>
public sealed class LifecycleForwarderTests : EngineFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list starts empty every time.
    /// </summary>
    readonly List<string> calls = new();

    [Fact]
    public void EarlyAndLateInitRaiseTheirEventsAroundTheOtherComponents()
    {
        var go = new GameObject("hooks");
        // Switched off before components are added, so Awake waits for SetActive(true). On an
        // active object it would run inside AddComponent, before the listeners below exist.
        go.SetActive(false);
        // Added in the order late, probe, early, the reverse of what is expected, so the result
        // cannot come from the order of adding.
        var late = go.AddComponent<LateInit>();
        go.AddComponent<OrderProbe>().Calls = calls;
        var early = go.AddComponent<EarlyInit>();
        early.EarlyAwake.AddListener(() => calls.Add("early awake"));
        early.EarlyStart.AddListener(() => calls.Add("early start"));
        early.EarlyOnDestroy.AddListener(() => calls.Add("early destroy"));
        late.LateAwake.AddListener(() => calls.Add("late awake"));
        late.LateStart.AddListener(() => calls.Add("late start"));
        late.LateOnDestroy.AddListener(() => calls.Add("late destroy"));
        go.SetActive(true);
        Game.Step();
        EngineObject.DestroyImmediate(go);

        Assert.Equal(["early awake", "probe awake", "late awake", "early start", "probe start", "late start"], calls.Take(6));
        // Sorted before comparing, so this proves that both destroy events came once each, but not
        // which came first.
        Assert.Equal(["early destroy", "late destroy"], calls.Skip(6).Where(c => c.EndsWith("destroy", StringComparison.Ordinal)).Order());
    }

    public sealed class OrderProbe : Behaviour
    {
        /// <summary>
        /// The test swaps in its own list while the object is still inactive; a later swap would
        /// miss the Awake entry.
        /// </summary>
        public List<string> Calls = new();
        protected override void Awake() => Calls.Add("probe awake");
        protected override void Start() => Calls.Add("probe start");
    }

    [Fact]
    public void AForwarderSwitchesItsOthersWithItAndDestroysThemLastFirst()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var owner = new GameObject("owner");
        owner.SetActive(false);
        var forwarder = owner.AddComponent<LifecycleForwarder>();
        forwarder.onEnable = forwarder.onDisable = forwarder.onDestroy = true;
        // The null in the middle must be skipped without stopping the loop: b, which follows it,
        // is still expected to switch.
        forwarder.others = [a, null, b];
        // The text is built when the event fires, so it records the state of a at that moment and
        // not at the time of wiring.
        forwarder.enable.AddListener(() => calls.Add($"enable {a.ActiveSelf}"));
        forwarder.disable.AddListener(() => calls.Add($"disable {a.ActiveSelf}"));
        forwarder.destroy.AddListener(() => calls.Add("destroy"));
        // Both start switched off, otherwise enabling the owner would have no visible effect on
        // them.
        a.SetActive(false);
        b.SetActive(false);

        owner.SetActive(true);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        forwarder.Enabled = false;
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        forwarder.Enabled = true;
        // Leaves a destroyed entry in the forwarder's list, which must not keep the owner's end
        // from reaching a.
        EngineObject.Destroy(b);
        Game.Step();
        // Destroying an enabled owner disables it first, which accounts for the last "disable
        // True" before "destroy".
        EngineObject.Destroy(owner);
        Game.Step();

        // The event comes before the objects are switched.
        Assert.Equal(["enable False", "disable True", "enable False", "disable True", "destroy"], calls);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void AForwarderWithoutItsFlagsOnlyRaisesItsEvents()
    {
        var other = new GameObject("other");
        var owner = new GameObject("owner");
        var forwarder = owner.AddComponent<LifecycleForwarder>();
        forwarder.others = [other];
        // With the three flags left at their defaults, neither this disabling nor the later
        // destruction may touch the listed object.
        forwarder.Enabled = false;
        Assert.True(other.ActiveSelf);
        EngineObject.Destroy(owner);
        Game.Step();
        Assert.True(other.IsAlive());
    }

    [Fact]
    public void TheMainCameraCreatedLastIsTheOnlyActiveOne()
    {
        var first = new GameObject("first", typeof(Camera)).AddComponent<MainCamera>();
        var second = new GameObject("second", typeof(Camera)).AddComponent<MainCamera>();
        // Adding the second component switched off the whole object of the first and took over the
        // static ActiveCamera.
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Same(second, MainCamera.ActiveCamera);
        Assert.Same(second.GetComponent<Camera>(), second.Camera);
    }

    /// <summary>
    /// Records all four events of a new panel. The hide entry includes the active state because
    /// that differs by path: the object is off after a hide without an animator and still on after
    /// an animated one.
    /// </summary>
    UIController Controller(out GameObject go, bool animated = false)
    {
        go = new GameObject("panel");
        var controller = go.AddComponent<UIController>();
        if (animated) controller.Animator = go.AddComponent<Animator>();
        controller.WillShow.AddListener(() => calls.Add("will show"));
        controller.DidShow.AddListener(() => calls.Add("did show"));
        controller.WillHide.AddListener(() => calls.Add("will hide"));
        // A lambda cannot capture an out parameter, so the listener needs this local copy.
        var panel = go;
        controller.DidHide.AddListener(() => calls.Add($"did hide, active {panel.ActiveSelf}"));
        return controller;
    }

    [Fact]
    public void WithoutAnimatorShowAndHideFinishAtOnceSoEveryCallRunsWhole()
    {
        var controller = Controller(out var go);
        controller.Hide();
        controller.Show();
        // The panel is already shown, yet both show events are raised again: with no animation
        // under way, nothing marks the call as a repeat. It yields the fifth and sixth entries.
        controller.SetShown(true);
        controller.Hide();
        Assert.Equal(["will hide", "did hide, active False", "will show", "did show", "will show", "did show", "will hide", "did hide, active False"], calls);
        Assert.False(controller.IsShowing || controller.IsHiding);
    }

    [Fact]
    public void TheInAndOutStatesPlayAndTheirEndsFinishTheShowAndTheHide()
    {
        // The animator controller is loaded from this content root, so the game is started with it
        // before the panel is created.
        StartAgain(new Engine.Testing.TestGameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "toolkit-content") });
        var controller = Controller(out var go, animated: true);
        controller.Animator!.Controller = Engine.ContentSystem.Content.Load<AnimatorController>("panel");
        Game.Step();
        controller.Show();
        Game.Step(2);
        Assert.True(controller.Animator.GetCurrentStateInfo(0).IsName("In"));
        Assert.Equal(["will show"], calls);
        // Long enough for the In state to end. Its end alone raises "did show"; the test never
        // calls finishedShow here.
        Game.StepSeconds(0.6f);
        Assert.Equal(["will show", "did show"], calls);
        controller.Hide();
        Game.Step(2);
        Assert.True(controller.Animator.GetCurrentStateInfo(0).IsName("Out"));
        Game.StepSeconds(0.6f);
        Assert.Equal(["will show", "did show", "will hide", "did hide, active True"], calls);
    }

    [Fact]
    public void WithAnimatorTheOutStateLeavesTheObjectOnUntilItsEndAndAShowInterruptsAHide()
    {
        // The animator gets no controller asset, so no state can play to its end and the test
        // calls finishedShow and finishedHide itself.
        var controller = Controller(out var go, animated: true);
        controller.Hide();
        // A second Hide while one is running adds nothing: the list holds one "will hide" before
        // "will show".
        controller.Hide();
        Assert.True(controller.IsHiding);
        Assert.True(go.ActiveSelf);
        // The interrupted hide never reports "did hide"; the show begins at once in its place.
        controller.Show();
        Assert.True(controller.IsShowing);
        controller.finishedShow();
        controller.Hide();
        controller.finishedHide();
        Assert.Equal(["will hide", "will show", "did show", "will hide", "did hide, active True"], calls);
    }

    [Fact]
    public void ProgressListsHoldThePrefixedSlotNumbers()
    {
        var list = new ProgressList(3);
        Assert.Equal(["TWK_Progress_0", "TWK_Progress_1", "TWK_Progress_2"], list.ProgressIDs);
        // The list only grows. A smaller or negative count leaves the three entries, and 5 then
        // appends numbers 3 and 4.
        list.Update(2);
        list.Update(-1);
        Assert.Equal(3, list.GetLength());
        list.Update(5);
        Assert.Equal(["TWK_Progress_3", "TWK_Progress_4"], list.ProgressIDs.Skip(3));
        Assert.Empty(new ProgressList().ProgressIDs);
        Assert.Empty(new ProgressList(0).ProgressIDs);
    }
}
