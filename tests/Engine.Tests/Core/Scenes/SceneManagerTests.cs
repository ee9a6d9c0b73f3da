/*
 * Checks how scenes load, activate, unload and hand over the active scene. LoadScene and
 * UnloadSceneAsync only queue work and return an operation; Step runs the frame in which it
 * happens, unless FinishNow forces it. Tests follow two records: the shared trace of object
 * callbacks, and the events list filled by the handlers the constructor attaches. Several tests
 * clear both after their setup, so the final comparison covers just the step under test.
 */
using System.Collections;
using Xunit;
using static Engine.Tests.Recorders;

namespace Engine.Tests;

public class SceneManagerTests : CoreFixture
{
    /// <summary>
    /// Scene notifications in the order raised. It is separate from the trace, so the two orders
    /// are compared on their own.
    /// </summary>
    readonly List<string> events = new();

    public SceneManagerTests()
    {
        // xUnit constructs the class anew for each test, so each test gets handlers that write to
        // its own list. The active-scene entry leaves the old name blank when there was no scene
        // before, as in "active:->A".
        SceneManager.SceneLoaded += (s, mode) => events.Add($"loaded:{s.Name}:{mode}");
        SceneManager.SceneUnloaded += s => events.Add($"unloaded:{s.Name}");
        SceneManager.ActiveSceneChanged += (from, to) => events.Add($"active:{from.Name}->{to.Name}");
    }

    /// <summary>A scene with one root per name, each carrying a recorder.</summary>
    static TestScene Recorded(string name, params string[] roots) => new(name, () => roots.Select(r =>
    {
        var go = GameObject.CreateInert(r);
        go.AddComponent<Rec>();
        return go;
    }).ToArray());

    /// <summary>
    /// Stores the frame phase in which Awake ran. The field is static because the test never holds
    /// the instance, and the test sets it to -1 first so that an old value cannot pass.
    /// </summary>
    sealed class PhaseOnAwake : Behaviour
    {
        public static int Phase;
        protected override void Awake() => Phase = PhaseProbe.Current;
    }

    [Fact]
    public void ALoadCompletesInPhase4OfTheNextFrame()
    {
        TrackPhases();
        var scene = new TestScene("A", () =>
        {
            var go = GameObject.CreateInert("Root");
            go.AddComponent<PhaseOnAwake>();
            return new[] { go };
        });
        PhaseOnAwake.Phase = -1;
        var op = SceneManager.LoadScene(scene, LoadSceneMode.Additive);
        // Calling LoadScene has no visible effect yet: the scene cannot even be found until the
        // next frame.
        Assert.False(op.IsDone);
        Assert.False(SceneManager.GetSceneByName("A").IsValid());

        Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(4, PhaseOnAwake.Phase);
        Assert.True(op.Scene.IsLoaded);
        Assert.Same(GameObject.Find("Root"), op.Scene.GetRootGameObjects().Single());
    }

    [Fact]
    public void StagedObjectsGetNoCallbacksUntilActivation()
    {
        var scene = Recorded("A", "Root");
        SceneManager.LoadScene(scene);
        // Still empty after the call. The objects receive Awake, OnEnable and Start together in
        // the step that activates the scene.
        Assert.Empty(Trace);
        Step();
        Assert.Equal(new[] { "Root:Awake", "Root:OnEnable", "Root:Start" }, Trace);
        Assert.Equal(1, scene.Builds);
    }

    [Fact]
    public void TheFirstSceneLoadedIsActiveAndAdditiveLoadsKeepIt()
    {
        SceneManager.LoadScene(TestScene.WithRoots("A", "a"), LoadSceneMode.Additive);
        SceneManager.LoadScene(TestScene.WithRoots("B", "b"), LoadSceneMode.Additive);
        Step();

        Assert.Equal(2, SceneManager.SceneCount);
        // B finishes after A, yet an additive load does not take the active role from a scene that
        // holds it.
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.Equal(new[] { "active:->A", "loaded:A:Additive", "loaded:B:Additive" }, events);

        var b = SceneManager.GetSceneByName("B");
        Assert.Equal(b, SceneManager.GetSceneByPath("scenes/B"));
        Assert.Equal("scenes/B", b.Path);
        Assert.Equal(1, b.RootCount);
        Assert.False(SceneManager.GetSceneByName("C").IsValid());

        // New objects join the active scene, not the one loaded last.
        var made = new GameObject("new");
        Assert.Equal("A", made.Scene.Name);
    }

    [Fact]
    public void ASingleLoadUnloadsEverythingButThePersistentScene()
    {
        SceneManager.LoadScene(Recorded("A", "kept", "dropped"));
        Step();
        var kept = GameObject.Find("kept")!;
        var keptChild = new GameObject("child");
        keptChild.Transform.SetParent(kept.Transform);
        // Moves the object and its child out of A into the persistent scene, which is what spares
        // them from the load below.
        EngineObject.KeepAcrossLoads(kept);
        Assert.Equal(SceneManager.PersistentSceneName, kept.Scene.Name);
        Assert.Equal("Persistent", keptChild.Scene.Name);
        Trace.Clear();
        events.Clear();

        SceneManager.LoadScene(Recorded("B", "b"));
        Step();
        // The old scene is torn down completely before the new one wakes, and the kept object gets
        // no callback at all.
        Assert.Equal(new[] { "dropped:OnDisable", "dropped:OnDestroy", "b:Awake", "b:OnEnable", "b:Start" }, Trace);
        Assert.Equal(new[] { "unloaded:A", "active:A->B", "loaded:B:Single" }, events);
        // Engine objects convert to bool as "not destroyed", so this checks more than a non-null
        // reference.
        Assert.True(kept);
        Assert.True(keptChild);
        // The persistent scene is not included in the count.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
        Assert.Same(kept, GameObject.Find("kept"));
    }

    [Fact]
    public void KeepingAComponentKeepsItsRootObject()
    {
        SceneManager.LoadScene(TestScene.WithRoots("A", "root"));
        Step();
        var child = new GameObject("child");
        var root = GameObject.Find("root")!;
        child.Transform.SetParent(root.Transform);
        // The component sits on a child, but whole roots are what move between scenes, so the root
        // goes along.
        EngineObject.KeepAcrossLoads(child.AddComponent<Rec>());
        Assert.Equal("Persistent", root.Scene.Name);
    }

    [Fact]
    public void HeldActivationWaitsAt09UntilAllowed()
    {
        var op = SceneManager.LoadScene(Recorded("A", "a"));
        // Has to be set before the next Step, which would otherwise activate the scene.
        op.AllowSceneActivation = false;
        Step(3);
        // Progress stops at 0.9 while activation is held and reaches 1 only when the scene is
        // active.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.False(SceneManager.GetSceneByName("A").IsValid());
        Assert.Empty(Trace);

        op.AllowSceneActivation = true;
        Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.Contains("a:Awake", Trace);
        Assert.Equal(new[] { "active:->A", "loaded:A:Single" }, events);
    }

    [Fact]
    public void FinishNowLoadsAndActivatesAtOnce()
    {
        var scene = Recorded("A", "a");
        var op = SceneManager.LoadScene(scene);
        op.AllowSceneActivation = false;
        // Overrides the hold set just above and does the whole load without a frame.
        op.FinishNow();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(SceneManager.GetSceneByName("A").IsLoaded);
        // Start is missing because it belongs to a frame, and none has run yet.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Trace);
        Step(2);
        // The later frames must not process the finished operation again, so there is one build
        // and one set of events.
        Assert.Equal(1, scene.Builds);
        Assert.Equal(new[] { "active:->A", "loaded:A:Single" }, events);
    }

    [Fact]
    public void UnloadDestroysTheSceneAndMovesTheActiveScene()
    {
        SceneManager.LoadScene(Recorded("A", "a"), LoadSceneMode.Additive);
        SceneManager.LoadScene(Recorded("B", "b"), LoadSceneMode.Additive);
        Step();
        var a = SceneManager.GetSceneByName("A");
        var root = a.GetRootGameObjects().Single();
        Trace.Clear();
        events.Clear();

        var op = SceneManager.UnloadSceneAsync(a);
        // Unloading is deferred like loading: the root lives until the next Step.
        Assert.True(root);
        Step();
        Assert.True(op.IsDone);
        Assert.False(root);
        Assert.False(a.IsLoaded);
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy" }, Trace);
        // The active role passes to B before A is reported unloaded. In a single load the order is
        // reversed, with "unloaded" first.
        Assert.Equal(new[] { "active:A->B", "unloaded:A" }, events);
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void CompletionIsRaisedInPhase8AndOperationsCanBeAwaitedOrYielded()
    {
        TrackPhases();
        var op = SceneManager.LoadScene(TestScene.WithRoots("A", "a"), LoadSceneMode.Additive);
        int completedPhase = 0;
        op.Completed += _ => completedPhase = PhaseProbe.Current;

        // Comes before the await, so the continuation is posted back to the engine's context and
        // resumes inside the frame.
        UseEngineContext();
        string? awaited = null;
        async Task Await()
        {
            await op;
            awaited = $"{Time.FrameCount}.{PhaseProbe.Current}";
        }
        // Runs up to the await and returns; the task is dropped because the result is read from
        // the awaited variable.
        _ = Await();

        string? yielded = null;
        IEnumerator Yield()
        {
            yield return op;
            yielded = $"{Time.FrameCount}.{PhaseProbe.Current}";
        }
        var host = new GameObject("host").AddComponent<Rec>();
        host.StartRoutine(Yield());

        Step(2);
        Assert.Equal(8, completedPhase);
        // Frame count 1, phase 8: both the await and the coroutine resume in the phase where
        // Completed was raised. The extra step leaves room for a late resume to show up as another
        // number.
        Assert.Equal("1.8", awaited);
        Assert.Equal("1.8", yielded);
    }

    [Fact]
    public void PriorityOrdersLoadsFinishingInTheSameFrame()
    {
        SceneManager.LoadScene(TestScene.WithRoots("Low", "l"), LoadSceneMode.Additive);
        // Queued last but given a higher priority, so it activates first and thereby becomes the
        // active scene.
        SceneManager.LoadScene(TestScene.WithRoots("High", "h"), LoadSceneMode.Additive).Priority = 5;
        Step();
        Assert.Equal(new[] { "active:->High", "loaded:High:Additive", "loaded:Low:Additive" }, events);
    }

    [Fact]
    public void ScenesLoadByRegisteredNameOrPath()
    {
        SceneCatalog.Register(TestScene.WithRoots("Arena", "floor"));
        SceneManager.LoadScene("scenes/Arena");
        Step();
        Assert.Equal("Arena", SceneManager.GetActiveScene().Name);
        // An unregistered name fails in the call itself, not later in a frame.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
    }

    [Fact]
    public void MovingARootChangesItsScene()
    {
        SceneManager.LoadScene(TestScene.WithRoots("A", "a"), LoadSceneMode.Additive);
        SceneManager.LoadScene(TestScene.WithRoots("B", "b"), LoadSceneMode.Additive);
        Step();
        var a = GameObject.Find("a")!;
        SceneManager.MoveGameObjectToScene(a, SceneManager.GetSceneByName("B"));
        Assert.Equal("B", a.Scene.Name);
        // Each scene began with one root, so the move leaves none in A and two in B.
        Assert.Equal(0, SceneManager.GetSceneByName("A").RootCount);
        Assert.Equal(2, SceneManager.GetSceneByName("B").RootCount);
    }

    /// <summary>
    /// Creates an object in the middle of teardown. The static field keeps the reference after the
    /// behaviour itself is gone.
    /// </summary>
    sealed class SpawnsOnDestroy : Behaviour
    {
        public static GameObject? Made;
        protected override void OnDestroy() => Made = new GameObject("Orphan");
    }

    [Fact]
    public void AnAdditiveLoadTakesOverFromTheImplicitSceneOfEarlierObjects()
    {
        // Made before any scene is loaded, so it lives in an implicit scene. That scene gives up
        // the active role even to an additive load, but its object survives.
        var early = new GameObject("Early");
        SceneManager.LoadScene(TestScene.WithRoots("A", "Root"), LoadSceneMode.Additive);
        Step();
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.True(early);
    }

    [Fact]
    public void ObjectsMadeWhileASceneUnloadsGoWithIt()
    {
        SceneManager.LoadScene(new TestScene("A", () =>
        {
            var go = GameObject.CreateInert("Root");
            go.AddComponent<SpawnsOnDestroy>();
            return new[] { go };
        }));
        Step();
        // Loading in the default single mode unloads A, which runs OnDestroy on Root and so
        // creates the orphan.
        SceneManager.LoadScene(TestScene.WithRoots("B", "Other"));
        Step();
        // The reference is set, which proves that OnDestroy ran; the next check reads it as a
        // bool, which is false because the object has been destroyed.
        Assert.NotNull(SpawnsOnDestroy.Made);
        Assert.False(SpawnsOnDestroy.Made);
        Assert.Equal(new[] { "Other" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.Name));
    }
}
