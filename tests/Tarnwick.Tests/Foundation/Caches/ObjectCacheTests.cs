/*
 * Covers caches of whole game objects and the controller that finds them by name or loads
 * templates from content. A marker component on the template records each callback, which shows in
 * what order a cache sets up, hands out and takes back its instances. Containers register the
 * caches among their children when the engine steps, and the controller searches those containers.
 * Tests therefore build the hierarchy first, step, and only then look names up.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Counts what its cache tells it.</summary>
public sealed class CrateMark : Behaviour, ICachableGameObject
{
    /// <summary>
    /// Static because the instances are copies made by the cache, and one shared list keeps the
    /// order of calls across them.
    /// </summary>
    public static readonly List<string> Calls = new();
    public ObjectCache? Cache;

    public void ResetObject() => Calls.Add("reset");
    public void CacheObject() => Calls.Add("cache");
    public void SetCache(ObjectCache cache)
    {
        Cache = cache;
        Calls.Add("set");
    }
}

/// <summary>A content folder with a template, a data asset and rosters.</summary>
public abstract class ToolkitContentFixture : EngineFixture
{
    protected ToolkitContentFixture() : base(new TestGameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "toolkit-content") }) { }
}

/// <summary>Named object caches, resource containers and the pool controller's resource loading.</summary>
public sealed class ObjectCacheTests : ToolkitContentFixture
{
    /// <summary>
    /// The list outlives a test, while the test class is created anew for each one, so clearing it
    /// here removes earlier calls.
    /// </summary>
    public ObjectCacheTests() => CrateMark.Calls.Clear();

    GameObject Template()
    {
        var go = new GameObject("crate");
        go.AddComponent<CrateMark>();
        go.Transform.Position = new(3, 0, 0);
        return go;
    }

    /// <summary>
    /// Does not step the engine. The caller steps once the hierarchy is complete, so that the
    /// parent container finds the cache under its name.
    /// </summary>
    ObjectCache Cache(string name, Transform? parent, int prefill = 0)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent);
        var cache = go.AddComponent<ObjectCache>();
        cache.Prefab = Template();
        cache.PrefillSize = prefill;
        return cache;
    }

    [Fact]
    public void PrefillTellsEachInstanceItsCacheAndHandsOutTheLastCachedFirst()
    {
        var cache = Cache("cache", null, prefill: 2);
        Game.Step();
        // Each new instance learns its cache before it is put away, and is finished before the
        // next one is made.
        Assert.Equal(["set", "cache", "set", "cache"], CrateMark.Calls);
        Assert.Equal(2, cache.CacheSize());

        var free = cache.GetObject();
        Assert.Same(cache, free.GetComponent<CrateMark>()!.Cache);
        cache.CacheObject(free);
        // Putting the same object back twice must not list it twice, or two later requests would
        // receive the same instance.
        cache.CacheObject(free);
        Assert.Equal(2, cache.CacheSize());
        CrateMark.Calls.Clear();

        var three = cache.GetObjects(3);
        Assert.Same(free, three[0]);
        Assert.Equal(3, three.Distinct().Count());
        // Instances come out inactive and without a parent, so the caller has to place and
        // activate them.
        Assert.All(three, go => Assert.False(go.ActiveSelf));
        Assert.All(three, go => Assert.Null(go.Transform.Parent));
        // Two free instances are only reset; the third has to be created, so it is told its cache
        // first and then reset.
        Assert.Equal(["reset", "reset", "set", "reset"], CrateMark.Calls);
        Assert.Equal(0, cache.CacheSize());
    }

    [Fact]
    public void NewerContainersShadowOlderOnesByName()
    {
        var controller = new GameObject("pools").AddComponent<ObjectPoolController>();
        var a = new GameObject("A").AddComponent<ResourcesContainer>();
        var aCache = Cache("X", a.Transform);
        // Stepping here registers A before B exists, which makes B the newer container.
        Game.Step();
        var b = new GameObject("B").AddComponent<ResourcesContainer>();
        var bCache = Cache("X", b.Transform);
        var plain = new GameObject("Y");
        plain.Transform.SetParent(b.Transform);
        Game.Step();

        Assert.Same(bCache, controller.GetObjectCache("X"));
        Assert.Same(bCache, b.CacheForName("X"));
        // A child without a cache component is not listed, even though its name matches.
        Assert.Null(b.CacheForName("Y"));
        Assert.Null(controller.GetObjectCache("Y"));
        var instance = controller.PrefabFromCache("X");
        Assert.Same(bCache, instance!.GetComponent<CrateMark>()!.Cache);

        EngineObject.Destroy(b.GameObject);
        Game.Step();
        // With B destroyed, the older cache of the same name is found again.
        Assert.Same(aCache, controller.GetObjectCache("X"));
        Assert.Null(controller.PrefabFromCache("nothing"));
    }

    [Fact]
    public void AContainerWithTwoChildrenOfOneNameStaysUnregistered()
    {
        var controller = new GameObject("pools").AddComponent<ObjectPoolController>();
        var container = new GameObject("C").AddComponent<ResourcesContainer>();
        Cache("X", container.Transform);
        Cache("X", container.Transform);
        // The expected error must be announced before the step that logs it. The duplicate name
        // stops the registration of the whole container, so not even the first child can be found.
        Game.ExpectLog(LogLevel.Error, "An item with the same key has already been added");
        Game.Step();
        Assert.Null(controller.GetObjectCache("X"));
    }

    [Fact]
    public void ResourcesAreLoadedOnceWhenKeptAndCopiedOnEveryAssetRequest()
    {
        var controller = new GameObject("pools").AddComponent<ObjectPoolController>();
        Game.Step();

        var first = controller.GetAsset("Crate");
        var second = controller.GetAsset("Crate");
        Assert.NotNull(first);
        // Each request returns its own copy, placed as the template is and without a parent.
        Assert.NotSame(first, second);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 0), first!.Transform.Position);
        Assert.Null(first.Transform.Parent);

        // A request that is not weak keeps the loaded resource, so asking again returns the same
        // object.
        var kept = controller.GetResource("Crate", weak: false);
        Assert.Same(kept, controller.GetResource("Crate", weak: false));
        // A weak request hands the kept one back and forgets it.
        Assert.Same(kept, controller.GetResource("Crate", weak: true));

        // A resource that is no scene object is copied but not handed out; an unknown name is none.
        Assert.IsType<BootResource>(controller.GetResource("Tuning", weak: true));
        // The resource exists but is no game object, so the asset request yields null, just as an
        // unknown name does.
        Assert.Null(controller.GetAsset("Tuning"));
        Assert.Null(controller.GetResource("Missing", weak: false));
        Assert.Null(controller.GetAsset("Missing", weak: false));
    }
}
