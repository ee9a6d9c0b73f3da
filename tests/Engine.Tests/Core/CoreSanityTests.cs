/*
 * Checks two basics of the object model on a real TestGame: the order of lifecycle callbacks, and
 * how Instantiate treats references between components. Probe writes each callback to a static
 * log, which the constructor clears before creating the game.
 */
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class CoreSanityTests : IDisposable
{
    TestGame game = null!;

    static readonly List<string> log = new();

    sealed class Probe : Behaviour
    {
        public string Tag2 = "";
        public Probe? Other;
        protected override void Awake() => log.Add(Tag2 + ":Awake");
        protected override void OnEnable() => log.Add(Tag2 + ":OnEnable");
        protected override void Start() => log.Add(Tag2 + ":Start");
        protected override void Update() => log.Add(Tag2 + ":Update");
        protected override void OnDisable() => log.Add(Tag2 + ":OnDisable");
        protected override void OnDestroy() => log.Add(Tag2 + ":OnDestroy");
    }

    public CoreSanityTests()
    {
        log.Clear();
        game = TestGame.Create();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void LifecycleRunsInOrder()
    {
        var go = new GameObject("A");
        var p = go.AddComponent<Probe>();
        p.Tag2 = "a";
        game.Step();
        game.Step();
        EngineObject.Destroy(go);
        Assert.True(go);
        game.Step();
        Assert.False(go);
        Assert.True(go == null);
        // Awake and OnEnable run inside AddComponent, before Tag2 is set, so their prefix is
        // empty. Destroy waits for the next step, which still runs a third Update before OnDisable
        // and OnDestroy; only then does the object compare equal to null.
        Assert.Equal(new[] { ":Awake", ":OnEnable", "a:Start", "a:Update", "a:Update", "a:Update", "a:OnDisable", "a:OnDestroy" }, log);
    }

    [Fact]
    public void InstantiateRemapsInternalReferences()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, false);
        var a = root.AddComponent<Probe>();
        var b = child.AddComponent<Probe>();
        a.Other = b;
        var outside = new GameObject("Outside").AddComponent<Probe>();
        b.Other = outside;
        var copy = EngineObject.Instantiate(root);
        Assert.Equal("Root(Clone)", copy.Name);
        var ca = copy.GetComponent<Probe>()!;
        var cb = copy.Transform.Find("Child")!.GetComponent<Probe>()!;
        // A reference inside the copied tree moves to the matching copy, while one to an object
        // outside it stays as it was.
        Assert.Same(cb, ca.Other);
        Assert.Same(outside, cb.Other);
    }
}
