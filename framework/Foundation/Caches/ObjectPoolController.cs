using Engine;
using Engine.ContentSystem;
using Engine.Serialization;

namespace Tarnwick;

/// <summary>
/// The registry of resource containers, most recently registered first (so it shadows older ones by name), and a
/// loader of named resources that copies a loaded template on request.
/// </summary>
public class ObjectPoolController : Behaviour
{
    protected Dictionary<string, EngineObject?> loadedResources = new();
    protected List<ResourcesContainer> containers = new();

    /// <summary>
    /// The named resource. A remembered one is handed back (a weak request takes it out of memory); otherwise it is
    /// loaded, and remembered, none included, unless the request is weak.
    /// </summary>
    public EngineObject? GetResource(string resourceName, bool weak)
    {
        if (loadedResources.TryGetValue(resourceName, out var remembered))
        {
            if (weak) loadedResources.Remove(resourceName);
            return remembered ? remembered : null;
        }
        var loaded = Load(resourceName);
        if (!weak) loadedResources[resourceName] = loaded;
        return loaded;
    }

    /// <summary>A new copy of the named resource at its own position and without parent, when it is a scene object.</summary>
    public GameObject? GetAsset(string resourceName, bool weak)
    {
        var resource = GetResource(resourceName, weak);
        if (resource == null) return null;
        var copy = Instantiate(resource!);
        return copy as GameObject;
    }

    public GameObject? GetAsset(string resourceName) => GetAsset(resourceName, true);

    public void AddContainer(ResourcesContainer container)
    {
        containers.Remove(container);
        containers.Insert(0, container);
    }

    public void RemoveContainer(ResourcesContainer container) => containers.Remove(container);

    public GameObject? PrefabFromCache(string name)
    {
        foreach (var container in containers)
        {
            var found = container.GetGameObject(name);
            if (found) return found;
        }
        return null;
    }

    public ObjectCache? GetObjectCache(string name)
    {
        foreach (var container in containers)
        {
            var found = container.CacheForName(name);
            if (found) return found;
        }
        return null;
    }

    // Templates first, then the other assets; an unknown name is none. A name that exists but loads as neither
    // (a scene, a damaged file) is none too, with a warning naming it.
    static EngineObject? Load(string name)
    {
        if (!Content.Exists(name)) return null;
        try
        {
            return Content.Load<GameObject>(name);
        }
        catch (ContentException)
        {
        }
        try
        {
            return Content.Load<EngineObject>(name);
        }
        catch (ContentException ex)
        {
            Log.Warn($"The resource '{name}' could not be loaded: {ex.Message}");
            return null;
        }
    }
}
