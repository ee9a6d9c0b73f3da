namespace Engine;

/// <summary>Something attached to a GameObject. Forwards the object's transform, tag and component lookups.</summary>
public abstract class Component : EngineObject
{
    GameObject? gameObject;

    // Lifecycle bookkeeping, owned by Lifecycle.
    internal bool AwakeCalled;
    internal bool StartCalled;
    internal bool EnabledRegistered;
    internal long ActivationSequence;

    internal void Attach(GameObject go)
    {
        gameObject = go;
        transform = this as Transform ?? go.TransformUnchecked;
    }

    // Cached beside the object so the hot path reads one object fewer.
    Transform? transform;

    /// <summary>The cached transform without the liveness check, for engine internals.</summary>
    internal Transform TransformUnchecked => transform!;

    public GameObject GameObject
    {
        get
        {
            ThrowIfDestroyed();
            return gameObject!;
        }
    }

    /// <summary>The owning object without the liveness check, for engine internals.</summary>
    internal GameObject Owner => gameObject!;

    public Transform Transform
    {
        get
        {
            ThrowIfDestroyed();
            // A component is destroyed with its object, so one check covers both.
            return transform!;
        }
    }

    public override string Name
    {
        get => gameObject?.Name ?? base.Name;
        set { if (gameObject is not null) gameObject.Name = value; else base.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => GameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string method, object? arg = null, bool requireReceiver = false) => GameObject.SendMessage(method, arg, requireReceiver);
    public void BroadcastMessage(string method, object? arg = null, bool requireReceiver = false) => GameObject.BroadcastMessage(method, arg, requireReceiver);

    internal override void DestroyNow() => Lifecycle.DestroyComponent(this);

    // Engine-side hooks for built-in components (physics, rendering) that must follow activation.
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
    // Sent to every component of a moved or relayered object, enabled or not (physics re-attaches and re-filters).
    internal virtual void EngineParentChanged() { }
    internal virtual void EngineLayerChanged() { }
}
