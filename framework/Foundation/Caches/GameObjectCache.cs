/*
 * Lends instances under a key and takes them back by key or by reference. GetObject moves an
 * instance from the front of the free list to the map of those in use, and TakeBack appends it to
 * the list again, so the one free longest is reused first. Start, Prefill and CacheObject feed the
 * free list; when it is empty, GetObject creates an instance.
 */
using Engine;

namespace Tarnwick;

/// <summary>Copies of one template handed out at most once per key: asking again with a key in use gives the same instance.</summary>
public class GameObjectCache<TKey, TValue> : Behaviour where TKey : notnull where TValue : Component
{
    public TValue? Prefab;
    public int PrefillSize;
    protected List<TValue> cachedGameObjects;
    protected Dictionary<TKey, TValue> usedGameObjectsMap;

    readonly List<TValue> scan = new();

    public GameObjectCache()
    {
        cachedGameObjects = new List<TValue>(Math.Max(PrefillSize, 0));
        usedGameObjectsMap = new Dictionary<TKey, TValue>(Math.Max(PrefillSize, 0));
    }

    public int CacheSize => cachedGameObjects.Count;

    /// <summary>Takes the active copies already under the cache as free instances, unchanged, then prefills.</summary>
    protected override void Start()
    {
        scan.Clear();
        GetComponentsInChildren(false, scan);
        cachedGameObjects.AddRange(scan);
        scan.Clear();
        Prefill(PrefillSize);
    }

    /// <summary>
    /// The count is a total of free instances, not a number to add: with 3 free, Prefill(5) creates
    /// 2. Those in use do not count.
    /// </summary>
    public void Prefill(int count)
    {
        while (cachedGameObjects.Count < count) CacheObject(GameObjectExtension.CreateChildGameObject(GameObject, Prefab!));
    }

    public void CacheObject(TValue component)
    {
        // A duplicate entry would let one instance be handed out under two keys.
        if (!cachedGameObjects.Contains(component)) cachedGameObjects.Add(component);
    }

    public void CacheObjects(IList<TValue> components)
    {
        for (int i = 0; i < components.Count; i++) CacheObject(components[i]);
    }

    public TValue GetObject(TKey id)
    {
        // An instance already in use is returned as it is, without being activated again.
        if (usedGameObjectsMap.TryGetValue(id, out var used)) return used;
        TValue item;
        if (cachedGameObjects.Count == 0) item = GameObjectExtension.CreateChildGameObject(GameObject, Prefab!);
        else
        {
            item = cachedGameObjects[0];
            cachedGameObjects.RemoveAt(0);
        }
        usedGameObjectsMap[id] = item;
        item.GameObject.SetActive(true);
        return item;
    }

    public void ReturnObject(TKey id)
    {
        // An unknown key is logged and changes nothing.
        if (!usedGameObjectsMap.Remove(id, out var item))
        {
            EngineLog.Info("No Object with cache id " + DebugInfo(id) + " present.");
            return;
        }
        TakeBack(item);
    }

    public void ReturnObject(TValue component)
    {
        // Searches by reference, since the map is keyed the other way. It returns right after the
        // removal, so the enumeration does not continue over a changed map. A component not in use
        // is ignored without a log entry.
        foreach (var (key, value) in usedGameObjectsMap)
        {
            if (!ReferenceEquals(value, component)) continue;
            usedGameObjectsMap.Remove(key);
            TakeBack(component);
            return;
        }
    }

    public virtual string DebugInfo(TKey key) => key.ToString() ?? "";

    /// <summary>
    /// The caller must have removed the key first, or the instance would be free and in use at
    /// once.
    /// </summary>
    void TakeBack(TValue item)
    {
        cachedGameObjects.Add(item);
        item.GameObject.SetActive(false);
        TransformHelper.TransformToNewParent(item.Transform, Transform);
    }
}
