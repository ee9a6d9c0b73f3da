using Engine;

namespace Tarnwick;

/// <summary>
/// Copies of one template, parked inactive under this object and handed out on demand. Free instances form a
/// stack at the front of <see cref="CachedGameObjects"/>: the one returned last comes out first; instances made by
/// prefill or adopted at start queue behind the returned ones.
/// </summary>
public class ComponentGameObjectCache<TValue> : Behaviour where TValue : Component
{
    public TValue? Prefab;
    public int PrefillSize;
    public List<TValue> CachedGameObjects;
    public List<TValue> InUseGameObjects = new();

    readonly List<TValue> scan = new();

    public ComponentGameObjectCache() => CachedGameObjects = new List<TValue>(Math.Max(PrefillSize, 0));

    public int CurrentlyInCache => CachedGameObjects.Count;

    /// <summary>Adopts the inactive copies already under the cache, then prefills.</summary>
    protected override void Start()
    {
        scan.Clear();
        GetComponentsInChildren(true, scan);
        foreach (var component in scan)
            if (!component.GameObject.ActiveSelf && !CachedGameObjects.Contains(component)) CachedGameObjects.Add(component);
        scan.Clear();
        Prefill(PrefillSize);
    }

    /// <summary>Called exactly once for every instance the cache creates, before it is stored or handed out.</summary>
    protected virtual void InitNewComponent(TValue component) { }

    public virtual TValue GetObject()
    {
        TValue item;
        // A free instance destroyed with something it was attached to is dropped, not handed out.
        while (CachedGameObjects.Count > 0 && CachedGameObjects[0] == null) CachedGameObjects.RemoveAt(0);
        if (CachedGameObjects.Count == 0)
        {
            item = CreateInstance();
            InitNewComponent(item);
        }
        else
        {
            item = CachedGameObjects[0];
            CachedGameObjects.RemoveAt(0);
        }
        InUseGameObjects.Add(item);
        item.GameObject.SetActive(true);
        return item;
    }

    public virtual void ReturnObject(TValue component)
    {
        InUseGameObjects.Remove(component);
        CachedGameObjects.Insert(0, component);
        component.GameObject.SetActive(false);
        TransformHelper.TransformToNewParent(component.Transform, Transform);
    }

    /// <summary>Takes back a component of the cache's type; anything else, or a destroyed one, is ignored.</summary>
    public void ReturnObject(Component? objectReference)
    {
        if (objectReference is TValue value && objectReference) ReturnObject(value);
    }

    public void Prefill() => Prefill(PrefillSize);

    public void Prefill(int count)
    {
        while (CachedGameObjects.Count < count)
        {
            var item = CreateInstance();
            InitNewComponent(item);
            CacheObject(item);
        }
    }

    /// <summary>Appends to the end of the free list unless already there; neither deactivates nor re-parents.</summary>
    public void CacheObject(TValue componentsToCache)
    {
        if (!CachedGameObjects.Contains(componentsToCache)) CachedGameObjects.Add(componentsToCache);
    }

    public void CacheObjects(IList<TValue> componentsToCache)
    {
        for (int i = 0; i < componentsToCache.Count; i++) CacheObject(componentsToCache[i]);
    }

    /// <summary>Destroys every inactive copy under the cache and empties the free list; instances in use stay.</summary>
    public void Clear()
    {
        scan.Clear();
        GetComponentsInChildren(true, scan);
        foreach (var component in scan)
            if (!component.GameObject.ActiveSelf) Destroy(component.GameObject);
        scan.Clear();
        CachedGameObjects.Clear();
    }

    /// <summary>Clears the cache unless <paramref name="prefab"/> is the template's own object.</summary>
    public void ChangePrefab(GameObject? prefab)
    {
        var current = Prefab == null ? null : Prefab.GameObject;
        if (current != prefab) Clear();
    }

    TValue CreateInstance() => GameObjectExtension.CreateChildGameObject(GameObject, Prefab!);
}
