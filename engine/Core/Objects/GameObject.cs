/*
 * Holds an object's flags, tag, layer and component list, and ties it to exactly one transform,
 * through which the hierarchy is walked. Scene membership is read from the root of that hierarchy,
 * so an object is effectively active only when its own flag, those of its ancestors and the root's
 * SceneData agree. Construction makes the transform first, and AddComponent then builds on it.
 * SetActive and AddComponent work out the effective state and leave callbacks to Lifecycle.
 * Destroyed components can still sit in the list, so lookups skip them.
 */
using System.Reflection;

namespace Engine;

public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform is added first, and ReplaceTransform puts its successor in the same slot.
    /// Lookups return matches in this order.
    /// </summary>
    readonly List<Component> components = new();
    bool activeSelf = true;
    int layer;
    /// <summary>
    /// Index into the project's tag list, so a new object has the first tag, and reordering that
    /// list changes what stored indexes mean.
    /// </summary>
    int tagIndex;

    /// <summary>Scene membership; null while the object is a template or a staged load (inert: no callbacks).</summary>
    internal SceneData? SceneData;

    /// <summary>
    /// The object is handed to the active scene before its components are added, so AddComponent
    /// can activate each one in turn, before the next exists.
    /// </summary>
    public GameObject(string name = "GameObject", params Type[] componentTypes) : this(name, staged: false)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    GameObject(string name, bool staged, Type? transformType = null)
    {
        Name = name;
        var t = transformType is null ? new Transform() : (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        t.Attach(this);
        components.Add(t);
        transform = t;
        // A staged object skips this and keeps a null SceneData, which makes ActiveInHierarchy
        // false and so holds back callbacks.
        if (!staged) SceneManager.AddRootToActiveScene(this);
    }

    /// <summary>An object in no scene: templates and staged loads build with these.</summary>
    internal static GameObject CreateInert(string name) => new(name, staged: true);

    /// <summary>An inert object whose transform is of the given kind (a layout rect).</summary>
    internal static GameObject CreateInert(string name, Type? transformType) => new(name, staged: true, transformType);

    Transform transform;

    /// <summary>
    /// Stays readable after destruction, when the Transform property throws.
    /// </summary>
    internal Transform TransformUnchecked => transform;

    public Transform Transform
    {
        get
        {
            ThrowIfDestroyed();
            return transform;
        }
    }

    internal List<Component> ComponentList => components;

    public Scene Scene => Transform.Root.GameObject.SceneData is { } s ? new Scene(s) : default;

    /// <summary>True for objects that sit in no scene (templates, staged loads).</summary>
    public bool IsTemplate => Transform.Root.GameObject.SceneData == null;

    // ---- tags and layers ------------------------------------------------------------------------

    public string Tag
    {
        get => ProjectSettings.Current.Tags[tagIndex];
        set
        {
            int i = ProjectSettings.Current.Tags.IndexOf(value);
            if (i < 0) throw new ArgumentException($"Tag: {value} is not defined.");
            tagIndex = i;
        }
    }

    /// <summary>
    /// An undefined tag throws instead of comparing as false, so a misspelt name shows up at once.
    /// </summary>
    public bool CompareTag(string tag)
    {
        int i = ProjectSettings.Current.Tags.IndexOf(tag);
        if (i < 0) throw new ArgumentException($"Tag: {tag} is not defined.");
        return i == tagIndex;
    }

    /// <summary>
    /// Takes the index without a range check; the Tag getter uses it directly, so it must lie
    /// within the tag list.
    /// </summary>
    internal int TagIndex { get => tagIndex; set => tagIndex = value; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is between 0 and 31.");
            // Components hear only of real changes.
            if (layer == value) return;
            layer = value;
            for (int i = 0; i < components.Count; i++)
                if (!components[i].IsDestroyed) components[i].EngineLayerChanged();
        }
    }

    // ---- activation -----------------------------------------------------------------------------

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Walks from this object to its root and stops at the first cleared flag. With every flag set,
    /// the root's SceneData decides, so a template is inactive here whatever its flags say. A
    /// destroyed object gives false instead of throwing.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t is not null; t = t.ParentInternal)
            {
                var g = t.GameObject;
                if (!g.activeSelf) return false;
                if (t.ParentInternal is null) return g.SceneData != null;
            }
            return false;
        }
    }

    /// <summary>Active flags up the hierarchy, ignoring scene membership (used while staging).</summary>
    internal bool ActiveInTree
    {
        get
        {
            for (var t = Transform; t is not null; t = t.ParentInternal)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (activeSelf == value) return;
        // The effective state is compared before and after, not the flag. Under an inactive
        // parent, setting the flag to true gives false both times, so no callback runs until the
        // parent is activated.
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (!wasActive && isActive) Lifecycle.Activate(this);
        else if (wasActive && !isActive) Lifecycle.Deactivate(this);
    }

    /// <summary>Sets the flag without callbacks, for objects being built inert.</summary>
    internal void SetActiveFlag(bool value) => activeSelf = value;

    // ---- components -----------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.");
        // Transform types never become a second component: a derived one takes over the existing
        // transform's slot.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type == typeof(Transform)) throw new ArgumentException("An object has exactly one Transform.");
            return ReplaceTransform(type);
        }
        // Requirements go in first, and through the same method, so their own requirements are met
        // too and they are present when this component is activated. A component that already
        // satisfies the type, a subclass included, is reused.
        foreach (var req in type.GetCustomAttributes<RequiresAttribute>(true))
            foreach (var r in req.Types)
                if (GetComponent(r) == null) AddComponent(r);
        // The comparison is on the exact type, so a base class and its subclass can still sit side
        // by side.
        if (type.IsDefined(typeof(DisallowMultipleAttribute), true))
            foreach (var c in components)
                if (c.GetType() == type) throw new InvalidOperationException($"{Name} already has a {type.Name}, which allows only one.");
        var comp = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddCreated(comp);
        // Runs after attaching, so callbacks can already reach the object. On an inactive or inert
        // object the component is only stored.
        if (ActiveInHierarchy) Lifecycle.ActivateComponent(comp);
        return comp;
    }

    /// <summary>
    /// Swaps the plain transform for a layout transform in place: pose, parent, sibling index, children and every
    /// component keep their places. Only a transform type marked [ReplacesTransform] may do this, and only once.
    /// </summary>
    internal Transform ReplaceTransform(Type type)
    {
        // Asking again for the type already in place is harmless and returns the current
        // transform.
        if (transform.GetType() == type) return transform;
        if (!type.IsDefined(typeof(ReplacesTransformAttribute), false) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} cannot replace the Transform of {Name}.");
        // Only a plain Transform can be swapped, which limits an object to one replacement.
        if (transform.GetType() != typeof(Transform))
            throw new InvalidOperationException($"{Name} already has a {transform.GetType().Name}.");
        var old = transform;
        var t = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        // Attached before TakeOver, because TakeOver ends with the ParentChanged hook, which runs
        // on the new transform.
        t.Attach(this);
        t.TakeOver(old);
        components[components.IndexOf(old)] = t;
        transform = t;
        // Attaches every component again, and only once the field holds the new transform, so
        // whatever Attach takes from the object comes from the new one.
        foreach (var c in components) c.Attach(this);
        old.MarkDestroyed();
        return t;
    }

    /// <summary>Adds an already constructed component without running callbacks (cloning and loading).</summary>
    internal void AddCreated(Component comp)
    {
        comp.Attach(this);
        components.Add(comp);
    }

    /// <summary>
    /// Only takes the component off the list; no callback runs from here.
    /// </summary>
    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    /// <summary>
    /// T may be an interface, since the match is a type test. The first live match in list order
    /// wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ThrowIfDestroyed();
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// On false the out value is null, although its type does not say so.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Empties the caller's list before filling it, so one list can be reused without a new
    /// allocation per call.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ThrowIfDestroyed();
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        // Templates are let through because ActiveInHierarchy is false for them; their own flags
        // are then tested on the way down.
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        return FindInChildren<T>(Transform, includeInactive);
    }

    /// <summary>
    /// Searches depth first: an object's own components, then each child's whole subtree. A match
    /// in the first child's grandchild therefore beats one on the second child itself. An inactive
    /// object hides everything below it.
    /// </summary>
    static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var go = t.GameObject;
        if (!includeInactive && !go.ActiveSelf) return null;
        var own = go.GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindInChildren<T>(t.GetChild(i), includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>
    /// Flags are tested from this object downwards; ancestors are not consulted. Earlier contents
    /// of the list are dropped.
    /// </summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ThrowIfDestroyed();
        results.Clear();
        CollectInChildren(Transform, includeInactive, results);
    }

    static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> results) where T : class
    {
        var go = t.GameObject;
        if (!includeInactive && !go.ActiveSelf) return;
        foreach (var c in go.components)
            if (c is T x && !c.IsDestroyed) results.Add(x);
        for (int i = 0; i < t.ChildCount; i++) CollectInChildren(t.GetChild(i), includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        for (var t = Transform; t is not null; t = t.ParentInternal)
        {
            // Skips rather than stops, because an active parent may stand above an inactive child.
            // ActiveInTree ignores scene membership, so this works in templates too.
            if (!includeInactive && !t.GameObject.ActiveInTree) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Results run from this object up to the root, in list order within each object.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.ParentInternal)
        {
            if (!includeInactive && !t.GameObject.ActiveInTree) continue;
            foreach (var c in t.GameObject.components)
                if (c is T x && !c.IsDestroyed) list.Add(x);
        }
        return list.ToArray();
    }

    // ---- messages -------------------------------------------------------------------------------

    public void SendMessage(string method, object? arg = null, bool requireReceiver = false)
    {
        ThrowIfDestroyed();
        // A missing receiver is only logged, and only on request; it never throws.
        if (!Messages.Send(this, method, arg) && requireReceiver)
            EngineLog.Error($"SendMessage {method} has no receiver on {Name}.", this);
    }

    public void BroadcastMessage(string method, object? arg = null, bool requireReceiver = false)
    {
        ThrowIfDestroyed();
        bool any = Broadcast(Transform, method, arg);
        if (!any && requireReceiver) EngineLog.Error($"BroadcastMessage {method} has no receiver on {Name}.", this);
    }

    static bool Broadcast(Transform t, string method, object? arg)
    {
        // An inactive object ends the broadcast for its whole subtree, and templates receive
        // nothing because they are never active in the hierarchy.
        if (!t.GameObject.ActiveInHierarchy) return false;
        bool any = Messages.Send(t.GameObject, method, arg);
        // The |= operator evaluates its right side every time, so later children still get the
        // message after one has received it; a short-circuiting || would skip them.
        for (int i = 0; i < t.ChildCount; i++) any |= Broadcast(t.GetChild(i), method, arg);
        return any;
    }

    // ---- find -----------------------------------------------------------------------------------

    /// <summary>Finds an active object by name, or by a path "A/B/C" from a root.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        bool rooted = nameOrPath.StartsWith('/');
        var path = rooted ? nameOrPath[1..] : nameOrPath;
        int slash = path.IndexOf('/');
        if (slash < 0)
        {
            // A bare name matches at any depth, but "/Name" accepts only an object without a
            // parent.
            foreach (var go in SceneManager.AllLiveObjects())
                if (go.Name == path && go.ActiveInHierarchy && (!rooted || go.Transform.Parent == null)) return go;
            return null;
        }
        // Paths from a root are tried first, so they win over the same path found deeper down. A
        // match that is inactive does not end the search.
        foreach (var root in SceneManager.AllRoots())
        {
            var t = root.Transform.FindFromSelf(path);
            if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        if (rooted) return null;
        // A relative path may start at any object.
        string first = path[..slash];
        // For "B/C" with the hierarchy A/B/C, no root is named B, so this loop finds B and looks
        // up the remainder "C" beneath it.
        foreach (var go in SceneManager.AllLiveObjects())
        {
            if (go.Name != first || !go.ActiveInHierarchy) continue;
            var t = go.Transform.Find(path[(slash + 1)..]);
            if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        // The name is resolved once, so the loop compares only integers.
        int i = ProjectSettings.Current.Tags.IndexOf(tag);
        if (i < 0) throw new ArgumentException($"Tag: {tag} is not defined.");
        foreach (var go in SceneManager.AllLiveObjects())
            if (go.tagIndex == i && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>
    /// Gives an empty array when no active object has the tag, but throws when the tag is
    /// undefined.
    /// </summary>
    public static GameObject[] FindAllWithTag(string tag)
    {
        int i = ProjectSettings.Current.Tags.IndexOf(tag);
        if (i < 0) throw new ArgumentException($"Tag: {tag} is not defined.");
        var list = new List<GameObject>();
        foreach (var go in SceneManager.AllLiveObjects())
            if (go.tagIndex == i && go.ActiveInHierarchy) list.Add(go);
        return list.ToArray();
    }

    internal override void DestroyNow() => Lifecycle.DestroyGameObject(this);
}
