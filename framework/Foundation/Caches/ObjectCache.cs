using Engine;

namespace Tarnwick;

/// <summary>Copies of one template object; free instances are a stack: the one cached last comes out first, inactive.</summary>
public class ObjectCache : Behaviour
{
    public GameObject? Prefab;
    public int PrefillSize;
    protected List<GameObject> cachedObjects = new();

    protected override void Start()
    {
        if (PrefillSize > 0) Prefill(PrefillSize);
    }

    public void Prefill(int count)
    {
        while (cachedObjects.Count < count) CacheObject(Create());
    }

    public int CacheSize() => cachedObjects.Count;

    /// <summary>Takes an instance in: deactivated and parented under the cache with the same local numbers; twice is once.</summary>
    public void CacheObject(GameObject gameObjectToCache)
    {
        if (cachedObjects.Contains(gameObjectToCache)) return;
        Cachable(gameObjectToCache)?.CacheObject();
        cachedObjects.Add(gameObjectToCache);
        gameObjectToCache.SetActive(false);
        TransformHelper.TransformToNewParent(gameObjectToCache.Transform, Transform);
    }

    public void CacheObjects(GameObject[] gameObjectsToCache)
    {
        foreach (var go in gameObjectsToCache) CacheObject(go);
    }

    public void CacheObjects(List<GameObject> gameObjectsToCache)
    {
        foreach (var go in gameObjectsToCache) CacheObject(go);
    }

    public GameObject GetObject() => GetObjects(1)[0];

    /// <summary>Free instances first, then new copies; each is detached to the scene root, reset and left inactive.</summary>
    public GameObject[] GetObjects(int count)
    {
        var result = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            GameObject go;
            if (cachedObjects.Count > 0)
            {
                go = cachedObjects[^1];
                cachedObjects.RemoveAt(cachedObjects.Count - 1);
            }
            else go = Create();
            TransformHelper.TransformToNewParent(go.Transform, null);
            result[i] = go;
            Cachable(go)?.ResetObject();
        }
        return result;
    }

    GameObject Create()
    {
        var template = Prefab ?? throw new InvalidOperationException($"The object cache '{Name}' has no Prefab.");
        var copy = Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        Cachable(copy)?.SetCache(this);
        copy.SetActive(false);
        return copy;
    }

    static ICachableGameObject? Cachable(GameObject go) => go.GetComponent<ICachableGameObject>();
}
