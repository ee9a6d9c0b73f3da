/*
 * Turns a tree of ObjectBuilder descriptions into GameObjects in two phases. Create walks the
 * tree, makes the objects and components and queues the configure callbacks. Finish must follow
 * once the whole tree exists: it registers names as ids, runs the callbacks, then calls AfterLoad.
 * Callbacks can reach other objects through Ref, which reads the scope that both phases fill.
 */
using Engine.ContentSystem;
namespace Engine.Serialization;

/// <summary>
/// One build of builder objects into inert objects: structure first, then the component callbacks in
/// declaration order with every id resolvable, then the load hooks — the same order the JSON reader uses.
/// </summary>
internal sealed class BuildRun
{
    readonly IdScope scope = new();
    readonly Dictionary<string, GameObject> byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Names that more than one object without an id carries; Finish keeps them out of the ids and
    /// Ref mentions them in its error.
    /// </summary>
    readonly HashSet<string> sharedNames = new(StringComparer.Ordinal);
    readonly List<(Component Component, Action<Component> Configure)> callbacks = new();
    readonly List<Component> touched = new();
    readonly HashSet<Component> touchedSet = new(ReferenceEqualityComparer.Instance);

    public GameObject Create(ObjectBuilder b, Transform? parent, string? defaultName)
    {
        GameObject go;
        if (b.Template is not null)
        {
            var template = Content.LoadTemplateData(b.Template, null, null);
            go = InertObjects.Instantiate(template, parent, out var inner);
            scope.Instances[go] = inner;
            if (b.ObjectName is not null || defaultName is not null) go.Name = b.ObjectName ?? defaultName!;
        }
        else go = InertObjects.Create(b.ObjectName ?? defaultName ?? b.ObjectId ?? "GameObject", parent);

        // An object with an id is registered under that id alone; its name is not recorded as a
        // second key.
        if (b.ObjectId is not null)
        {
            if (!scope.Ids.TryAdd(b.ObjectId, go)) throw new InvalidOperationException($"duplicate id '{b.ObjectId}'");
        }
        else if (!byName.TryAdd(go.Name, go)) sharedNames.Add(go.Name);

        // Options left null keep the value the template or new object already has.
        if (b.IsActive is { } active) go.SetActiveFlag(active);
        if (b.LayerName is not null)
        {
            int layer = ProjectSettings.Current.LayerIndex(b.LayerName);
            go.Layer = layer >= 0 ? layer : throw new ArgumentException($"unknown layer '{b.LayerName}'{NameSuggestion.Hint(b.LayerName, ProjectSettings.Current.Layers)}");
        }
        if (b.TagName is not null)
        {
            int tag = ProjectSettings.Current.TagIndex(b.TagName);
            go.TagIndex = tag >= 0 ? tag : throw new ArgumentException($"unknown tag '{b.TagName}'{NameSuggestion.Hint(b.TagName, ProjectSettings.Current.Tags)}");
        }
        InertObjects.SetPose(go, b.Position, b.Rotation, b.LocalScale);

        var implicitlyAdded = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var step in b.Steps)
        {
            Component comp;
            if (step.Add) comp = InertObjects.AddComponent(go, step.Type, implicitlyAdded);
            else
            {
                // Only a template instance has an entry in scope.Instances, so the fallback lookup
                // is limited to that case.
                var target = step.ChildPath is null ? go
                    : go.Transform.Find(step.ChildPath)?.GameObject ?? (b.Template is not null ? scope.Instances[go].Resolve(step.ChildPath) : null)
                      ?? throw new InvalidOperationException($"no child '{step.ChildPath}' below '{go.Name}'");
                comp = target.GetComponent(step.Type) ?? throw new InvalidOperationException($"'{target.Name}' has no {InertObjects.TypeName(step.Type)} to set");
            }
            if (step.Configure is not null) callbacks.Add((comp, step.Configure));
            else Touch(comp);
        }
        // Children are made after this object's steps, so a step's ChildPath cannot reach them.
        foreach (var child in b.Children) Create(child, go.Transform, null);
        return go;
    }

    public void Finish()
    {
        // With objects "Lamp", "Lamp" and "Door" and no ids, only "Door" becomes an id. TryAdd
        // lets an explicit id win over an equal name.
        foreach (var (name, go) in byName)
            if (!sharedNames.Contains(name)) scope.Ids.TryAdd(name, go);
        foreach (var (comp, configure) in callbacks)
        {
            configure(comp);
            Touch(comp);
        }
        foreach (var c in touched) (c as ISerializationHooks)?.AfterLoad();
    }

    /// <summary>
    /// Records a component once however many steps name it, so Finish calls its AfterLoad once.
    /// </summary>
    void Touch(Component c)
    {
        if (touchedSet.Add(c)) touched.Add(c);
    }

    /// <summary>
    /// Names resolve only after Finish has registered them; before that, only explicit ids do. A T
    /// that the GameObject itself does not satisfy is looked up among its components.
    /// </summary>
    public T Ref<T>(string id) where T : EngineObject
    {
        var go = scope.Resolve(id);
        if (go is null)
        {
            var hint = sharedNames.Contains(id) ? $" (several objects are named '{id}'; give one an Id)" : NameSuggestion.Hint(id, scope.Ids.Keys);
            throw new InvalidOperationException($"unknown id '{id}'{hint}");
        }
        if (go is T asObject) return asObject;
        return go.GetComponent(typeof(T)) as T ?? throw new InvalidOperationException($"'{id}' has no {InertObjects.TypeName(typeof(T))}");
    }
}
