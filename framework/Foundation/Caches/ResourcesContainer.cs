using Engine;

namespace Tarnwick;

/// <summary>Registers the object caches of its direct children under the children's names with the pool controller.</summary>
public class ResourcesContainer : Behaviour
{
    public Dictionary<string, ObjectCache?>? ObjectCaches;
    ObjectPoolController? _objectPoolController;

    /// <summary>The registry: the first one among all loaded objects, inactive ones included, remembered.</summary>
    public ObjectPoolController? objectPoolController
    {
        get
        {
            if (_objectPoolController == null) _objectPoolController = FindObjectOfType<ObjectPoolController>(includeInactive: true);
            return _objectPoolController;
        }
    }

    /// <summary>Two children of one name fail with a duplicate-key error, and the container stays unregistered.</summary>
    protected override void Start()
    {
        ObjectCaches = new Dictionary<string, ObjectCache?>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            ObjectCaches.Add(child.Name, child.GetComponent<ObjectCache>());
        }
        var controller = objectPoolController;
        if (controller) controller!.AddContainer(this);
    }

    protected override void OnDestroy()
    {
        var controller = objectPoolController;
        if (controller) controller!.RemoveContainer(this);
    }

    /// <summary>A free or new instance (inactive) of the named cache, or none.</summary>
    public GameObject? GetGameObject(string name)
    {
        var cache = CacheForName(name);
        return cache ? cache!.GetObject() : null;
    }

    public ObjectCache? CacheForName(string name) =>
        ObjectCaches != null && ObjectCaches.TryGetValue(name, out var cache) && cache ? cache : null;
}
