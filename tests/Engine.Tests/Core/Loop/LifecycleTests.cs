/*
 * Pins down when components get Awake, OnEnable, Start, Update, OnDisable and OnDestroy, and in
 * what order, as objects are created, activated, reparented and destroyed. Recording behaviours
 * add "name:callback" entries to the shared Trace; a test usually steps once to get the start-up
 * callbacks over with, clears Trace, makes one change and compares what was added. Some callbacks
 * run inside the call that causes them, others only during a Step, so the place of each Step and
 * Clear is part of what is tested. The later tests cover exceptions in callbacks and changes made
 * while an update pass is running.
 */
using Xunit;
using static Engine.Tests.Recorders;

namespace Engine.Tests;

public class LifecycleTests : CoreFixture
{
    /// <summary>
    /// Children of a template are created inert as well, so building a template's tree runs no
    /// callbacks.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var go = parent.IsTemplate ? GameObject.CreateInert(name) : new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Fact]
    public void NewComponentAwakensAtOnceAndStartsAtTheNextFlush()
    {
        var go = new GameObject("A");
        go.AddComponent<Ticker>();
        Assert.Equal(new[] { "A:Awake", "A:OnEnable" }, Trace);
        Step(2);
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "A:Start", "A:Update", "A:Update" }, Trace);
    }

    /// <summary>
    /// Execution order outranks both tree and component order: the child's EarlyRec comes first,
    /// and LateRec comes last although it was added to the root first. Between them, at equal
    /// order, the root's Rec goes before the child's RecB. Awake and OnEnable run as a pair for
    /// each component, not as two passes, and Start later follows the same order.
    /// </summary>
    [Fact]
    public void ActivationBatchRunsByExecutionOrderThenDepthFirstThenComponentIndex()
    {
        var template = GameObject.CreateInert("T");
        template.AddComponent<LateRec>();
        template.AddComponent<Rec>();
        var child = Child(template, "C");
        child.AddComponent<EarlyRec>();
        child.AddComponent<RecB>();

        EngineObject.Instantiate(template);
        Assert.Equal(new[]
        {
            "C.Early:Awake", "C.Early:OnEnable",
            "T(Clone):Awake", "T(Clone):OnEnable",
            "C.B:Awake", "C.B:OnEnable",
            "T(Clone).Late:Awake", "T(Clone).Late:OnEnable",
        }, Trace);

        Trace.Clear();
        Step();
        Assert.Equal(new[] { "C.Early:Start", "T(Clone):Start", "C.B:Start", "T(Clone).Late:Start" }, Trace);
    }

    /// <summary>
    /// B is created second but updates first because of its execution order; A and C have equal
    /// order and keep the sequence in which they were activated.
    /// </summary>
    [Fact]
    public void UpdatesRunByExecutionOrderThenActivationSequence()
    {
        new GameObject("A").AddComponent<Ticker>();
        new GameObject("B").AddComponent<EarlyTicker>();
        new GameObject("C").AddComponent<Ticker>();
        Step();
        Trace.Clear();
        Step();
        Assert.Equal(new[] { "B.Early:Update", "A:Update", "C:Update" }, Trace);
    }

    /// <summary>
    /// H is switched off itself, so its component has never been awake and stays silent through
    /// both changes of the root. C keeps ActiveSelf while it is inactive in the hierarchy, which is
    /// what lets it come back with the root. The Step after reactivation would show a second Start
    /// if there were one.
    /// </summary>
    [Fact]
    public void DeactivatingAnAncestorDisablesTheSubtreeAndReactivatingEnablesWithoutAwakeOrStart()
    {
        var root = new GameObject("R");
        root.AddComponent<Rec>();
        var child = Child(root, "C");
        child.AddComponent<Rec>();
        var hidden = Child(root, "H");
        hidden.SetActive(false);
        hidden.AddComponent<Rec>();
        Step();
        Trace.Clear();

        root.SetActive(false);
        Assert.Equal(new[] { "R:OnDisable", "C:OnDisable" }, Trace);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        Trace.Clear();
        root.SetActive(true);
        Step();
        Assert.Equal(new[] { "R:OnEnable", "C:OnEnable" }, Trace);
    }

    /// <summary>
    /// Neither R nor C has a component, so the change has to travel through two empty levels to
    /// reach G.
    /// </summary>
    [Fact]
    public void DeactivatingAnAncestorWithoutComponentsStillDisablesItsChildren()
    {
        var root = new GameObject("R");
        Child(Child(root, "C"), "G").AddComponent<Rec>();
        Step();
        Trace.Clear();
        root.SetActive(false);
        Assert.Equal(new[] { "G:OnDisable" }, Trace);
        root.SetActive(true);
        Assert.Equal(new[] { "G:OnDisable", "G:OnEnable" }, Trace);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        var inactive = new GameObject("P");
        inactive.SetActive(false);
        var go = new GameObject("A");
        go.AddComponent<Rec>();
        Trace.Clear();

        go.Transform.SetParent(inactive.Transform);
        Assert.Equal(new[] { "A:OnDisable" }, Trace);
        go.Transform.SetParent(null);
        Assert.Equal(new[] { "A:OnDisable", "A:OnEnable" }, Trace);
    }

    /// <summary>
    /// Frames stepped while the object is inactive must not use up its Awake or Start. The second
    /// off and on then adds only OnDisable and OnEnable, since both of those run once in a
    /// component's life.
    /// </summary>
    [Fact]
    public void ObjectCreatedInactiveAwakensOnceWhenFirstActivated()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        go.AddComponent<Rec>();
        Step(2);
        Assert.Empty(Trace);

        go.SetActive(true);
        Assert.Equal(new[] { "A:Awake", "A:OnEnable" }, Trace);
        Step();
        go.SetActive(false);
        go.SetActive(true);
        Step();
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "A:Start", "A:OnDisable", "A:OnEnable" }, Trace);
    }

    [Fact]
    public void ChildUnderAnInactiveParentWaitsForTheParent()
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = Child(parent, "C");
        child.AddComponent<Rec>();
        Assert.Empty(Trace);
        parent.SetActive(true);
        Assert.Equal(new[] { "C:Awake", "C:OnEnable" }, Trace);
    }

    [Fact]
    public void DisabledBehaviourAwakensButStartsOnlyOnceEnabled()
    {
        var go = new GameObject("A");
        // The object is inactive while the component is added, so that Enabled is already false
        // when Awake comes. On an active object AddComponent would have run OnEnable at once.
        go.SetActive(false);
        var rec = go.AddComponent<Rec>();
        rec.Enabled = false;
        go.SetActive(true);
        Step(2);
        Assert.Equal(new[] { "A:Awake" }, Trace);

        rec.Enabled = true;
        Step();
        rec.Enabled = false;
        rec.Enabled = true;
        Step();
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "A:Start", "A:OnDisable", "A:OnEnable" }, Trace);
    }

    /// <summary>
    /// Siblings go last to first, so C2 precedes C1; G goes before its parent C1, and the root
    /// comes last with RecB before the earlier Rec. Each component gets OnDisable and OnDestroy
    /// together, so a parent's components are still enabled while its children are torn down.
    /// </summary>
    [Fact]
    public void DestroyGoesChildrenFirstLastFirstAndComponentsInReverse()
    {
        var root = new GameObject("R");
        root.AddComponent<Rec>();
        root.AddComponent<RecB>();
        var c1 = Child(root, "C1");
        c1.AddComponent<Rec>();
        Child(c1, "G").AddComponent<Rec>();
        Child(root, "C2").AddComponent<Rec>();
        Step();
        Trace.Clear();

        EngineObject.Destroy(root);
        Step();
        Assert.Equal(new[]
        {
            "C2:OnDisable", "C2:OnDestroy",
            "G:OnDisable", "G:OnDestroy",
            "C1:OnDisable", "C1:OnDestroy",
            "R.B:OnDisable", "R.B:OnDestroy",
            "R:OnDisable", "R:OnDestroy",
        }, Trace);
    }

    public static TheoryData<string, string[]> DestroyCases => new()
    {
        // Never awake: no callbacks at all.
        { "created inactive", Array.Empty<string>() },
        // Awake but never enabled: OnDestroy without OnDisable.
        { "disabled", new[] { "A:OnDestroy" } },
        { "enabled", new[] { "A:OnDisable", "A:OnDestroy" } },
    };

    [Theory]
    [MemberData(nameof(DestroyCases))]
    public void OnDestroyOnlyAfterAwakeAndOnDisableOnlyWhenEnabled(string state, string[] expected)
    {
        var go = new GameObject("A");
        if (state == "created inactive") go.SetActive(false);
        var rec = go.AddComponent<Rec>();
        // AddComponent on the active object has already run Awake and OnEnable, so this runs
        // OnDisable here and now. Trace is cleared afterwards, which leaves only OnDestroy for the
        // destroy itself to add.
        if (state == "disabled") rec.Enabled = false;
        Step();
        Trace.Clear();

        EngineObject.Destroy(go);
        Step();
        Assert.Equal(expected, Trace);
        // The variable still holds a reference; the comparison is true because a destroyed object
        // compares equal to null.
        Assert.True(go == null);
    }

    /// <summary>
    /// Destroy called in Update only marks the object: in the same frame's LateUpdate it still
    /// tests as present and Find still returns it. The callbacks have run by the time Step returns.
    /// </summary>
    [Fact]
    public void DestroyedObjectStaysPresentUntilTheEndOfTheFrame()
    {
        var target = new GameObject("T");
        target.AddComponent<Rec>();
        var script = Script.On();
        Step();
        Trace.Clear();

        var seen = new List<string>();
        script.OnUpdate = () =>
        {
            EngineObject.Destroy(target);
            seen.Add("update:" + (target ? "present" : "gone"));
        };
        script.OnLateUpdate = () =>
        {
            seen.Add("late:" + (target ? "present" : "gone") + ":" + (GameObject.Find("T") == target));
            script.OnLateUpdate = null;
        };
        Step();
        script.OnUpdate = null;
        Assert.Equal(new[] { "update:present", "late:present:True" }, seen);
        Assert.False(target);
        Assert.Equal(new[] { "T:OnDisable", "T:OnDestroy" }, Trace);
    }

    sealed class PhaseOnDestroy : Behaviour
    {
        /// <summary>
        /// Static, so the test can read it without touching the destroyed instance.
        /// </summary>
        public static int Phase;
        protected override void OnDestroy() => Phase = PhaseProbe.Current;
    }

    [Fact]
    public void DeferredDestroyRunsItsCallbacksInPhase12()
    {
        TrackPhases();
        var go = new GameObject("T");
        go.AddComponent<PhaseOnDestroy>();
        Step();
        // Called between frames, yet nothing runs until phase 12 of the next Step. Routines resume
        // earlier, in phase 8, and so get one more turn in that frame.
        EngineObject.Destroy(go);
        Step();
        Assert.Equal(12, PhaseOnDestroy.Phase);
    }

    /// <summary>
    /// At 1/64 s a frame, 0.25 s takes 16 frames at full speed. At scale 0.5 each frame counts for
    /// 1/128 s, so it takes 32. The loop stops at the first frame after which the object is gone,
    /// and a result of 0 would mean that it outlived all 40.
    /// </summary>
    [Theory]
    [InlineData(1f, 16)]
    [InlineData(0.5f, 32)]
    public void TimedDestroyCountsScaledTime(float timeScale, int frame)
    {
        Time.TimeScale = timeScale;
        var go = new GameObject("T");
        EngineObject.Destroy(go, 0.25f);
        int gone = 0;
        for (int i = 1; i <= 40 && gone == 0; i++)
        {
            Step(1, 1.0 / 64);
            if (!go) gone = i;
        }
        Assert.Equal(frame, gone);
    }

    [Fact]
    public void TimedDestroyWaitsForeverAtTimeScaleZero()
    {
        Time.TimeScale = 0;
        var go = new GameObject("T");
        EngineObject.Destroy(go, 0.1f);
        Step(30);
        Assert.True(go);
    }

    [Fact]
    public void DestroyImmediateRunsCallbacksInsideTheCall()
    {
        var go = new GameObject("A");
        var rec = go.AddComponent<Rec>();
        var other = go.AddComponent<RecB>();
        Step();
        Trace.Clear();

        EngineObject.DestroyImmediate(rec);
        Assert.Equal(new[] { "A:OnDisable", "A:OnDestroy" }, Trace);
        Assert.False(rec);
        // RecB also counts as a Rec, so the lookup now finds it. With the first component still in
        // place it would have returned that one, which shows that the destroyed component has left
        // the list.
        Assert.Same(other, go.GetComponent<Rec>());
        Assert.True(go);

        EngineObject.DestroyImmediate(go);
        Assert.False(go);
        Assert.False(other);
    }

    /// <summary>
    /// Awake and OnEnable run inside AddComponent, in the middle of frame 2's Update, but the new
    /// component isn't updated in that pass. Frame 3 runs Start ahead of its first Update.
    /// </summary>
    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        var script = Script.On("S");
        Step();
        script.OnUpdate = () =>
        {
            script.OnUpdate = null;
            script.GameObject.AddComponent<Ticker>();
        };
        Trace.Add("frame 2");
        Step();
        Trace.Add("frame 3");
        Step();
        Assert.Equal(new[] { "frame 2", "S:Awake", "S:OnEnable", "frame 3", "S:Start", "S:Update" }, Trace);
    }

    sealed class Thrower : Behaviour
    {
        public static int Updates;
        /// <summary>
        /// A failed Awake doesn't take the component out of the loop: the test still expects an
        /// Update in each of the three frames.
        /// </summary>
        protected override void Awake() => throw new InvalidOperationException("awake failed");
        protected override void Update()
        {
            Updates++;
            throw new InvalidOperationException("update failed");
        }
    }

    [Fact]
    public void AnExceptionInACallbackIsLoggedAndTheLoopGoesOn()
    {
        // The counter is static and would carry over from any earlier use of the class.
        Thrower.Updates = 0;
        new GameObject("Bad").AddComponent<Thrower>();
        new GameObject("Good").AddComponent<Ticker>();
        Game.ExpectLog(LogLevel.Error, "awake failed");
        for (int i = 0; i < 3; i++) Game.ExpectLog(LogLevel.Error, "update failed");
        Step(3);
        Assert.Equal(3, Thrower.Updates);
        Assert.Equal(3, Trace.Count(t => t == "Good:Update"));
        Assert.Equal(1, Errors.Count(e => e.Contains("awake failed")));
        Assert.Equal(3, Errors.Count(e => e.Contains("update failed")));
    }

    sealed class UpdateThrower : Ticker
    {
        protected override void Update()
        {
            // Recorded before the throw, so a throwing behaviour shows up in Trace just like one
            // that doesn't throw.
            base.Update();
            throw new InvalidOperationException(Name + " failed");
        }
    }

    /// <summary>Each row: the behaviours in update order, T throwing and O not; every one updates every frame.</summary>
    [Theory]
    [InlineData("TO")]
    [InlineData("OT")]
    [InlineData("TTO")]
    [InlineData("OTTOT")]
    [InlineData("TTT")]
    public void ThrowingUpdatesAreEachLoggedAndEveryOtherBehaviourStillUpdates(string row)
    {
        for (int i = 0; i < row.Length; i++)
        {
            var go = new GameObject("B" + i);
            if (row[i] == 'T') go.AddComponent<UpdateThrower>();
            else go.AddComponent<Ticker>();
        }
        // One error for each T in each of the two frames; "OTTOT", for example, expects six.
        for (int f = 0; f < 2; f++)
            for (int i = 0; i < row.Length; i++)
                if (row[i] == 'T') Game.ExpectLog(LogLevel.Error, $"B{i} failed");
        Step(2);
        var updates = Trace.Where(t => t.EndsWith(":Update", StringComparison.Ordinal)).ToArray();
        var once = Enumerable.Range(0, row.Length).Select(i => $"B{i}:Update");
        Assert.Equal(once.Concat(once), updates);
        Assert.Equal(2 * row.Count(c => c == 'T'), Errors.Count(e => e.Contains(" failed")));
    }

    sealed class Counter : Behaviour
    {
        public int Updates;
        public bool Throws;
        public Action? Then;

        protected override void Update()
        {
            // Counted before Then and the throw, so an update that fails still counts as one.
            Updates++;
            Then?.Invoke();
            if (Throws) throw new InvalidOperationException(Name + " failed");
        }
    }

    /// <summary>Long passes run another loop than short ones (it looks ahead, except near the end). Both update every
    /// entry once a frame, go on after each throw, and skip entries switched off or destroyed earlier in the pass.</summary>
    [Theory]
    [InlineData(40)]
    [InlineData(3000)]
    public void LongAndShortPassesUpdateEveryEntryOnceAndGoOnAfterThrows(int count)
    {
        var all = new Counter[count];
        for (int i = 0; i < count; i++) all[i] = new GameObject("C" + i).AddComponent<Counter>();
        // First, middle, last and two neighbours near the end: 0, 20, 23, 24 and 39 for 40
        // entries. None of them may coincide with mid + 1 or mid + 2 (14 and 15 here), because
        // those never update and their expected errors wouldn't come.
        int[] throwing = [0, count / 2, count - 17, count - 16, count - 1];
        foreach (int t in throwing) all[t].Throws = true;
        int mid = count / 3;
        bool done = false;
        all[mid].Then = () =>
        {
            // The entry runs again in frame 2, when the object at mid + 2 is already destroyed, so
            // the changes are made only once.
            if (done) return;
            done = true;
            all[mid + 1].Enabled = false;
            EngineObject.DestroyImmediate(all[mid + 2].GameObject);
        };
        for (int f = 0; f < 2; f++)
            foreach (int t in throwing) Game.ExpectLog(LogLevel.Error, $"C{t} failed");
        Step(2);
        // Both entries come after mid in the order, so they are switched off before their turn in
        // frame 1 and end at 0, not 1.
        var expected = Enumerable.Range(0, count).Select(i => i == mid + 1 || i == mid + 2 ? 0 : 2).ToArray();
        Assert.Equal(expected, all.Select(c => c.Updates).ToArray());
        Assert.Equal(2 * throwing.Length, Errors.Count(e => e.Contains(" failed", StringComparison.Ordinal)));
    }

    /// <summary>What a behaviour in the middle of the update order (S, between A and B) does to the others during a
    /// pass; the changes show in the same pass only through the flags, and in the order from the next frame on.</summary>
    public static TheoryData<string, string> ChangesDuringAPass => new()
    {
        { "disable B", "| A S | A S" },
        { "disable A", "| A S B | S B" },
        { "disable B, enable B", "| A S B | A S B" },
        { "disable A, enable A", "| A S B | S B A" },
        { "destroy B", "| A S | A S" },
        { "destroy A", "| A S B | S B" },
        { "add C", "| A S B | A S B C" },
        { "add C, destroy C", "| A S B | A S B" },
        { "add C, disable C, enable C", "| A S B | A S B C" },
        { "disable B, add C, enable B", "| A S B | A S C B" },
    };

    /// <summary>
    /// Enabling puts a behaviour at the end of the order from the next frame on. So A, switched off
    /// and on, moves behind B, while B, already last, keeps its place unless C was added in
    /// between. In the running pass the old order stands: B is skipped only if it is disabled or
    /// destroyed when its turn comes, and C has no turn yet.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesDuringAPass))]
    public void ChangesMadeDuringAnUpdatePassApplyAfterIt(string change, string expected)
    {
        var a = new GameObject("A").AddComponent<Ticker>();
        var script = Script.On("S");
        var b = new GameObject("B").AddComponent<Ticker>();
        Step();
        bool done = false;
        script.OnUpdate = () =>
        {
            // Recorded before the check on done, so that S appears in both frames although it
            // makes its changes only in the first.
            Trace.Add("S:Update");
            if (done) return;
            done = true;
            Ticker? c = null;
            foreach (var step in change.Split(", "))
            {
                var (verb, name) = (step[..step.IndexOf(' ')], step[(step.IndexOf(' ') + 1)..]);
                if (verb == "add")
                {
                    c = new GameObject("C").AddComponent<Ticker>();
                    continue;
                }
                // Any name but A and B means C, so a row has to add C before it disables, enables
                // or destroys it.
                var target = name switch { "A" => a, "B" => b, _ => c! };
                if (verb == "destroy") EngineObject.DestroyImmediate(target.GameObject);
                else target.Enabled = verb == "enable";
            }
        };
        var frames = new List<string>();
        for (int f = 0; f < 2; f++)
        {
            Trace.Clear();
            Step();
            // Enabling and adding leave other callbacks in Trace as well; only the updates are
            // kept, cut down to the name before the colon, giving "A S B".
            frames.Add(string.Join(" ", Trace.Where(t => t.EndsWith(":Update", StringComparison.Ordinal)).Select(t => t[..t.IndexOf(':')])));
        }
        Assert.Equal(expected, "| " + string.Join(" | ", frames));
    }
}
