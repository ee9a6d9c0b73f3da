/*
 * Runs three ways of reusing component instances: an unkeyed cache, a cache that ties an instance
 * to a key, and a pool found by component type. Small concrete subclasses close the generic types
 * and expose what the tests need to see. Each test sets the prefab and size first and then steps
 * the engine, because prefilling and registration happen on that step. The order in which free
 * instances come back differs between them, and the tests pin it down.
 */
using Engine;
using Xunit;

namespace Tarnwick.Tests;

public sealed class Shot : Behaviour
{
}

public sealed class ShotCache : MonoBehaviourGameObjectCache<Shot>
{
    /// <summary>
    /// Filled by the creation hook, so its count tells how many instances were made, as opposed to
    /// reused.
    /// </summary>
    public readonly List<Shot> Initialised = new();
    protected override void InitNewComponent(Shot component) => Initialised.Add(component);
}

public sealed class ShotPool : Pool<Shot>
{
}

public sealed class KeyedShots : GameObjectCache<string, Shot>
{
    public int Free => cachedGameObjects.Count;
}

/// <summary>Component caches, keyed caches and typed pools on a running engine.</summary>
public sealed class CacheTests : EngineFixture
{
    static Shot Template()
    {
        var go = new GameObject("shot-template");
        return go.AddComponent<Shot>();
    }

    /// <summary>
    /// The callback runs after the prefab and size are set but before the step, so a test can add
    /// children that the cache finds when it starts.
    /// </summary>
    ShotCache Cache(int prefill, Action<ShotCache>? before = null)
    {
        var go = new GameObject("cache");
        var cache = go.AddComponent<ShotCache>();
        cache.Prefab = Template();
        cache.PrefillSize = prefill;
        before?.Invoke(cache);
        Game.Step();
        return cache;
    }

    [Fact]
    public void PrefillGivesInactiveChildrenEachInitialisedOnce()
    {
        var cache = Cache(3);

        Assert.Equal(3, cache.CurrentlyInCache);
        Assert.Equal(3, cache.Transform.ChildCount);
        // Equal as sequences: the free list keeps the order of creation, and the hook ran for each
        // instance.
        Assert.Equal(cache.CachedGameObjects, cache.Initialised);
        Assert.Equal(3, cache.Initialised.Distinct().Count());
        Assert.All(cache.CachedGameObjects, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.All(cache.CachedGameObjects, s => Assert.Same(cache.Transform, s.Transform.Parent));

        // Asking for fewer than are free creates nothing.
        cache.Prefill(2);
        Assert.Equal(3, cache.Initialised.Count);
    }

    [Fact]
    public void AnEmptyCacheCreatesOnDemandAndHandsOutActiveEnabledInstances()
    {
        var cache = Cache(0);
        var shot = cache.GetObject();

        Assert.Single(cache.Initialised);
        Assert.True(shot.GameObject.ActiveSelf);
        Assert.Equal(0, cache.CurrentlyInCache);
        Assert.Equal([shot], cache.InUseGameObjects);

        // A component disabled while free is enabled again when handed out.
        cache.ReturnObject(shot);
        // Disabled after its return, so only the next hand-out can be what enables it again.
        shot.Enabled = false;
        Assert.Same(shot, cache.GetObject());
        Assert.True(shot.Enabled);
        Assert.Single(cache.Initialised);
    }

    [Fact]
    public void ReturnedInstancesFormAStackInFrontOfPrefilledAndAdoptedOnes()
    {
        GameObject? adopted = null;
        var cache = Cache(1, c =>
        {
            adopted = new GameObject("adopted");
            adopted.AddComponent<Shot>();
            adopted.Transform.SetParent(c.Transform);
            // The child already carries the component and is inactive, so the cache takes it over
            // as a free instance. With a prefill size of 1 that one is enough, and b and c below
            // are made on demand.
            adopted.SetActive(false);
        });
        var adoptedShot = adopted!.GetComponent<Shot>()!;
        // The adopted copy comes first, then the one prefill made: prefill only tops the list up to its size.
        Assert.Equal([adoptedShot], cache.CachedGameObjects);

        var a = cache.GetObject();
        var b = cache.GetObject();
        var c = cache.GetObject();
        Assert.Same(adoptedShot, a);
        // Moved out of the cache and given a new position, to show that returning it restores the
        // parent but keeps the local position.
        a.Transform.SetParent(null);
        a.Transform.LocalPosition = new(4, 5, 0);

        // Each return goes to the front, so a followed by b gives the order b, a. The cast picks
        // the overload that accepts any component.
        cache.ReturnObject(a);
        cache.ReturnObject((Component)b);
        // A component of another type is ignored.
        cache.ReturnObject(cache.Transform);

        Assert.Equal([b, a], cache.CachedGameObjects);
        Assert.Equal([c], cache.InUseGameObjects);
        Assert.Same(cache.Transform, a.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 0), a.Transform.LocalPosition);
        Assert.Same(b, cache.GetObject());
        Assert.Same(a, cache.GetObject());
    }

    [Fact]
    public void ClearDestroysTheFreeInstancesAndKeepsThoseInUse()
    {
        var cache = Cache(3);
        var inUse = cache.GetObject();
        var free = cache.CachedGameObjects.ToList();

        cache.Clear();
        // Destruction takes effect during the step, so the checks must come after it.
        Game.Step();

        Assert.Equal(0, cache.CurrentlyInCache);
        // The engine's equality treats a destroyed object as null even though the reference itself
        // still exists.
        Assert.All(free, s => Assert.True(s == null));
        Assert.True(inUse);
        Assert.Equal([inUse], cache.InUseGameObjects);
    }

    [Fact]
    public void TheKeyedCacheHandsOutOneInstancePerKey()
    {
        var go = new GameObject("keyed");
        var cache = go.AddComponent<KeyedShots>();
        cache.Prefab = Template();
        cache.PrefillSize = 2;
        Game.Step();
        Assert.Equal(2, cache.CacheSize);

        var first = cache.GetObject("a");
        // A key in use gives back its instance, so the second request takes nothing from the free
        // list and the size stays at 1.
        Assert.Same(first, cache.GetObject("a"));
        Assert.Equal(1, cache.CacheSize);
        Assert.True(first.GameObject.ActiveSelf);
        var other = cache.GetObject("b");
        Assert.NotSame(first, other);

        // Returned by instance here and by key further down; both free the key.
        cache.ReturnObject(first);
        Assert.Equal(1, cache.CacheSize);
        Assert.False(first.GameObject.ActiveSelf);
        // A key not in use is reported and changes nothing.
        cache.ReturnObject("a");
        Assert.Equal(1, cache.CacheSize);
        Assert.Contains(Logs, l => l.message == "No Object with cache id a present.");

        cache.ReturnObject("b");
        Assert.Equal(2, cache.CacheSize);
        // Taken back at the end of the free list.
        Assert.Same(first, cache.GetObject("c"));
    }

    [Fact]
    public void PoolsHandOutTheLastReturnedItemAndForgetADestroyedPool()
    {
        var go = new GameObject("pool");
        var pool = go.AddComponent<ShotPool>();
        pool.prefab = Template();
        // The pool becomes findable by its component type only once it has started.
        Game.Step();
        Assert.Same(pool, Pools.GetPool<Shot>());

        var fresh = pool.GetItem();
        Assert.Same(pool.Transform, fresh.Transform.Parent);
        var x = pool.GetItem();
        // Returning x and then fresh makes fresh the next one out, as on a stack.
        pool.ReturnItem(x);
        pool.ReturnItem(fresh);
        Assert.False(x.GameObject.ActiveSelf);
        var next = pool.GetItem();
        Assert.Same(fresh, next);
        Assert.True(next.GameObject.ActiveSelf);

        EngineObject.Destroy(go);
        Game.Step();
        // A pool that was registered and then destroyed gives null, while a type that was never
        // registered throws.
        Assert.Null(Pools.GetPool<Shot>());
    }

    /// <summary>
    /// No pool for this component type is ever started here, so the lookup has no entry and throws
    /// instead of returning null.
    /// </summary>
    [Fact]
    public void APoolTypeThatNeverStartedIsAKeyError() =>
        Assert.Throws<KeyNotFoundException>(() => Pools.GetPool<Engine.Rendering.SpriteRenderer>());
}
