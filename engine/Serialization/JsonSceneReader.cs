/*
 * Turns scene or template JSON into a hierarchy of inert GameObjects. Each static entry point
 * parses the text, makes one reader for that one file, checks the top level and walks the objects
 * recursively. The walk creates objects and components, records ids in the shared scope and queues
 * most value setting as closures. Finish then runs the queue, lets components check their values
 * and calls their load hooks. The closures hold elements of the parsed document, so Finish must
 * run before the entry point disposes it.
 */
using Engine.ContentSystem;
using System.Numerics;
using System.Text.Json;

namespace Engine.Serialization;

/// <summary>
/// The strict reader for scene and template files. Objects are built inert (in no scene, no callbacks) in a
/// first pass that also registers every id; fields, instance overrides and references are set in a second
/// pass, in file order, once every object exists. Anything unknown fails with the file and the JSON path.
/// </summary>
internal sealed class JsonSceneReader
{
    /// <summary>
    /// Compared exactly with the file's "format" value, but a file that leaves "format" out is
    /// accepted.
    /// </summary>
    public const string SceneFormat = "scene/1";
    public const string TemplateFormat = "template/1";

    /// <summary>
    /// Each level of children costs two levels of JSON depth, one for the array and one for the
    /// object. The object at nesting level n sits at depth 2n + 1, so 256 leaves room for 127
    /// nested objects, less whatever their fields need.
    /// </summary>
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    static readonly string[] ObjectKeys = { "id", "name", "active", "layer", "tag", "pos", "rot", "scale", "rect", "components", "children" };
    /// <summary>
    /// An instance has "set" and "add" where a plain object has "components", and it takes no
    /// "layer" or "tag".
    /// </summary>
    static readonly string[] InstanceKeys = { "id", "template", "name", "active", "pos", "rot", "scale", "rect", "set", "add", "children" };
    static readonly string[] ComponentKeys = { "type", "fields", "enabled" };

    readonly ReadContext ctx;
    readonly IdScope scope = new();
    /// <summary>
    /// Steps run in the order they were queued. They wait because a value may refer to an object
    /// that appears later in the file.
    /// </summary>
    readonly List<Action> fieldPass = new();
    /// <summary>
    /// The list keeps the order of first touch for the checks and load hooks in Finish. The set
    /// compares by reference and drops repeats, so a component with both fields and overrides still
    /// gets a single AfterLoad call from there. A component copied from a template gets here when
    /// an override names it.
    /// </summary>
    readonly List<Component> touched = new();
    readonly HashSet<Component> touchedSet = new(ReferenceEqualityComparer.Instance);
    // Where each component's values were set, for the errors of components that check what they were given.
    readonly Dictionary<Component, string> fieldPaths = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The context holds the same scope instance that ReadObject fills, so ids registered during
    /// the walk are visible through it by the time the queued steps run.
    /// </summary>
    JsonSceneReader(string file) => ctx = new ReadContext(file, scope);

    /// <summary>Builds a scene file's roots as inert objects.</summary>
    public static IReadOnlyList<GameObject> ReadScene(string json, string file)
    {
        using var doc = Parse(json, file);
        var reader = new JsonSceneReader(file);
        var objects = reader.ReadTopLevel(doc.RootElement, SceneFormat);
        var roots = new List<GameObject>();
        int i = 0;
        foreach (var o in objects.EnumerateArray())
            roots.Add(reader.ReadObject(o, null, JsonPathText.Index("$.objects", i++), null));
        // Has to stay inside the lifetime of doc, because the queued steps still read its
        // elements.
        reader.Finish();
        return roots;
    }

    /// <summary>Builds a template file's single root ("root") as an inert object.</summary>
    public static GameObject ReadTemplate(string json, string file) => ReadTemplateData(json, file, file).Root;

    internal static TemplateData ReadTemplateData(string json, string file, string address)
    {
        using var doc = Parse(json, file);
        var reader = new JsonSceneReader(file);
        var objects = reader.ReadTopLevel(doc.RootElement, TemplateFormat);
        if (objects.GetArrayLength() != 1) throw reader.ctx.Error("$.objects", $"a template has exactly one root object, found {objects.GetArrayLength()}");
        var rootEl = objects[0];
        const string rootPath = "$.objects[0]";
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object.
        if (rootEl.ValueKind != JsonValueKind.Object || !rootEl.TryGetProperty("id", out var idEl) || idEl.ValueKind != JsonValueKind.String || idEl.GetString() != "root")
            throw reader.ctx.Error(rootPath, "a template's root object has the id \"root\"");
        // A root without a "name" is called after its file, not after its id, which would make
        // every template root "root".
        var root = reader.ReadObject(rootEl, null, rootPath, TemplateStem(file));
        reader.Finish();
        return new TemplateData(address, root, reader.scope);
    }

    /// <summary>
    /// "props/Door.tpl.json" gives "Door". The longer suffix is tested first, since cutting only
    /// ".json" would leave "Door.tpl". Suffixes match case-sensitively, and a name with neither is
    /// kept whole.
    /// </summary>
    static string TemplateStem(string file)
    {
        var name = file.Replace('\\', '/');
        name = name[(name.LastIndexOf('/') + 1)..];
        return name.EndsWith(".tpl.json", StringComparison.Ordinal) ? name[..^".tpl.json".Length]
            : name.EndsWith(".json", StringComparison.Ordinal) ? name[..^".json".Length] : name;
    }

    /// <summary>Parses with comments and trailing commas allowed; a syntax error names the file and position.</summary>
    internal static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1, column = (ex.BytePositionInLine ?? 0) + 1;
            // The reader's message repeats the zero-based position at its end; ours is one-based.
            var reason = ex.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            throw new ContentException(file, $"line {line}, position {column}", $"invalid JSON: {reason}", ex);
        }
    }

    JsonElement ReadTopLevel(JsonElement root, string format)
    {
        var props = ValueCodec.Properties(root, ctx, "$", "an object {\"format\": ..., \"objects\": [...]}", "format", "objects");
        if (props.TryGetValue("format", out var f))
        {
            var given = ValueCodec.StringValue(f, ctx, "$.format");
            if (given != format) throw ctx.Error("$.format", $"expected format \"{format}\", got \"{given}\"");
        }
        if (!props.TryGetValue("objects", out var objects)) throw ctx.Error("$", "missing \"objects\"");
        if (objects.ValueKind != JsonValueKind.Array) throw ctx.Error("$.objects", "expected an array of objects");
        return objects;
    }

    // ---- first pass: structure ------------------------------------------------------------------

    GameObject ReadObject(JsonElement e, Transform? parent, string path, string? defaultName)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ctx.Error(path, "expected an object");
        // The mere presence of "template" makes the object an instance, whatever its value, and
        // selects which keys are accepted.
        bool isInstance = e.TryGetProperty("template", out _);
        var props = ValueCodec.Properties(e, ctx, path, "an object", isInstance ? InstanceKeys : ObjectKeys);
        string? id = props.TryGetValue("id", out var idEl) ? ReadId(idEl, JsonPathText.Property(path, "id")) : null;
        string? name = props.TryGetValue("name", out var nameEl) ? ValueCodec.StringValue(nameEl, ctx, JsonPathText.Property(path, "name")) : null;

        GameObject go;
        if (isInstance)
        {
            var tPath = JsonPathText.Property(path, "template");
            var address = ValueCodec.StringValue(props["template"], ctx, tPath);
            var template = Content.LoadTemplateData(address, ctx, tPath);
            // The template's ids stay in their own scope under this instance, so they cannot clash
            // with the ids of this file.
            go = InertObjects.Instantiate(template, parent, out var inner);
            scope.Instances[go] = inner;
            // Without a name the copy keeps the name of the template's root. The id is not used
            // for it, unlike for a plain object.
            if (name is not null || defaultName is not null) go.Name = name ?? defaultName!;
        }
        else go = InertObjects.Create(name ?? defaultName ?? id ?? "GameObject", parent);

        // Registered before the children are read, so a child that repeats the id is caught as a
        // duplicate.
        if (id is not null) scope.Ids[id] = go;
        if (props.TryGetValue("active", out var activeEl)) go.SetActiveFlag(Bool(activeEl, JsonPathText.Property(path, "active")));
        if (props.TryGetValue("layer", out var layerEl))
        {
            var p = JsonPathText.Property(path, "layer");
            go.Layer = ValueCodec.LayerIndex(ValueCodec.StringValue(layerEl, ctx, p), ctx, p);
        }
        if (props.TryGetValue("tag", out var tagEl))
        {
            var p = JsonPathText.Property(path, "tag");
            go.TagIndex = ValueCodec.TagIndex(ValueCodec.StringValue(tagEl, ctx, p), ctx, p);
        }
        ReadPose(go, props, path);

        // One set serves all component entries of this object. If A requires B and the file lists
        // A then B, adding A creates B, and the entry for B then takes that one. A fresh set per
        // entry would add a second B, or fail where only one is allowed.
        var implicitlyAdded = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        if (props.TryGetValue("rect", out var rectEl))
        {
            // The object's transform becomes a layout rect; its fields are named as in the file.
            var rPath = JsonPathText.Property(path, "rect");
            var rect = InertObjects.AddComponent(go, InertObjects.LayoutTransformType, implicitlyAdded);
            // The swap re-anchors against a parent whose own rect is still half read; the file's rect alone places it.
            FieldModel.Find(rect.GetType(), "anchoredPosition")?.SetValue(rect, System.Numerics.Vector2.Zero);
            // These fields are set at once, not queued, so the rect has its values before the
            // children are read.
            ValueCodec.SetFields(rect, rectEl, ctx, rPath);
            Touch(rect);
        }
        var componentsKey = isInstance ? "add" : "components";
        if (props.TryGetValue(componentsKey, out var comps))
        {
            var cPath = JsonPathText.Property(path, componentsKey);
            if (comps.ValueKind != JsonValueKind.Array) throw ctx.Error(cPath, "expected an array of components");
            int i = 0;
            foreach (var c in comps.EnumerateArray()) ReadComponent(go, c, JsonPathText.Index(cPath, i++), implicitlyAdded);
        }
        if (isInstance && props.TryGetValue("set", out var set))
        {
            var sPath = JsonPathText.Property(path, "set");
            if (set.ValueKind != JsonValueKind.Object) throw ctx.Error(sPath, "expected an object of overrides");
            var innerScope = scope.Instances[go];
            // Queued after the fields of the components under "add", so an override can target
            // those components and wins where both set the same field. Overrides apply in file
            // order.
            fieldPass.Add(() =>
            {
                foreach (var o in set.EnumerateObject()) ApplyOverride(go, innerScope, o.Name, o.Value, JsonPathText.Property(sPath, o.Name));
            });
        }
        // Children come last because "rect" or a component entry can replace the transform, and
        // they must attach to the one that stays.
        if (props.TryGetValue("children", out var children))
        {
            var chPath = JsonPathText.Property(path, "children");
            if (children.ValueKind != JsonValueKind.Array) throw ctx.Error(chPath, "expected an array of objects");
            int i = 0;
            foreach (var c in children.EnumerateArray()) ReadObject(c, go.Transform, JsonPathText.Index(chPath, i++), null);
        }
        return go;
    }

    string ReadId(JsonElement e, string path)
    {
        var id = ValueCodec.StringValue(e, ctx, path);
        // A slash separates the parts of an id path in IdScope.Resolve, so an id must not contain
        // one.
        if (id.Length == 0 || id.Contains('/')) throw ctx.Error(path, $"'{id}' is not a valid id (non-empty, no '/')");
        if (scope.Ids.ContainsKey(id)) throw ctx.Error(path, $"duplicate id '{id}'");
        return id;
    }

    bool Bool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw ctx.Error(path, "expected true or false"),
    };

    void ReadPose(GameObject go, Dictionary<string, JsonElement> props, string path)
    {
        // Parts that are absent stay null, and SetPose keeps the current value for them, which on
        // an instance is the template's. A pos of [3, 4] becomes (3, 4, 0), a scale of 2 becomes
        // (2, 2, 2) and a scale of [2, 3] becomes (2, 3, 1). These depth defaults also replace a
        // template's own depth.
        Vector3? pos = null, scale = null;
        Quaternion? rot = null;
        if (props.TryGetValue("pos", out var p))
        {
            var f = ValueCodec.Floats(p, ctx, JsonPathText.Property(path, "pos"), 2, 3);
            pos = new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0);
        }
        if (props.TryGetValue("rot", out var r)) rot = ValueCodec.ReadRotation(r, ctx, JsonPathText.Property(path, "rot"));
        if (props.TryGetValue("scale", out var s))
        {
            var sPath = JsonPathText.Property(path, "scale");
            if (s.ValueKind == JsonValueKind.Number) scale = new Vector3(ValueCodec.Single(s, ctx, sPath));
            else
            {
                // A 2D scale leaves depth alone.
                var f = ValueCodec.Floats(s, ctx, sPath, 2, 3);
                scale = new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 1);
            }
        }
        InertObjects.SetPose(go, pos, rot, scale);
    }

    void ReadComponent(GameObject go, JsonElement e, string path, HashSet<Component> implicitlyAdded)
    {
        var props = ValueCodec.Properties(e, ctx, path, "a component {\"type\": ..., \"fields\": {...}}", ComponentKeys);
        if (!props.TryGetValue("type", out var typeEl)) throw ctx.Error(path, "a component needs \"type\"");
        var tPath = JsonPathText.Property(path, "type");
        var type = ValueCodec.ResolveType(ValueCodec.StringValue(typeEl, ctx, tPath), typeof(Component), ctx, tPath);
        Component comp;
        try
        {
            // The component is created now and its fields are queued, so that references from
            // anywhere in the file can find it.
            comp = InertObjects.AddComponent(go, type, implicitlyAdded);
        }
        catch (InvalidOperationException ex)
        {
            // Turns a refusal by AddComponent into a content error at "type". An exception from a
            // constructor run through reflection arrives as TargetInvocationException and is not
            // caught here.
            throw ctx.Error(tPath, ex.Message);
        }
        if (props.TryGetValue("enabled", out var enabledEl))
        {
            var ePath = JsonPathText.Property(path, "enabled");
            if (comp is not Behaviour b) throw ctx.Error(ePath, $"{InertObjects.TypeName(type)} is not a behaviour and has no enabled flag");
            b.SetEnabledFlag(Bool(enabledEl, ePath));
        }
        // A component without "fields" is touched right away, so its check and hook come before
        // those of components first touched in the second pass.
        if (props.TryGetValue("fields", out var fields))
        {
            var fPath = JsonPathText.Property(path, "fields");
            fieldPaths[comp] = fPath;
            fieldPass.Add(() =>
            {
                ValueCodec.SetFields(comp, fields, ctx, fPath);
                Touch(comp);
            });
        }
        else Touch(comp);
    }

    // ---- second pass: fields, overrides, references ---------------------------------------------

    void Finish()
    {
        // The three loops must keep this order: checks need the final values, and a failed check
        // has to throw before the last loop calls any hook. A step must not queue another step,
        // because changing the list while it is enumerated throws.
        foreach (var step in fieldPass) step();
        foreach (var c in touched)
        {
            if (c is not IReadCheck check || check.CheckRead() is not { } problem) continue;
            // A path of "$.objects[0].components[1].fields" and a problem at "Rows[2]" are
            // reported as "$.objects[0].components[1].fields.Rows[2]".
            var at = fieldPaths.TryGetValue(c, out var p) ? p : "$";
            throw ctx.Error($"{at}.{problem.Path}", problem.Detail);
        }
        foreach (var c in touched) (c as ISerializationHooks)?.AfterLoad();
    }

    void Touch(Component c)
    {
        if (touchedSet.Add(c)) touched.Add(c);
    }

    /// <summary>"[childPath:]Type.field[.subfield]" on an instance.</summary>
    void ApplyOverride(GameObject instance, IdScope inner, string key, JsonElement value, string path)
    {
        var target = instance;
        var rest = key;
        // Only the first colon splits the key: "hinge:Vell.Door.speed" gives the child path
        // "hinge" and the rest "Vell.Door.speed". Without a colon the target is the instance
        // itself.
        int colon = key.IndexOf(':');
        if (colon >= 0)
        {
            var childPath = key[..colon];
            rest = key[(colon + 1)..];
            // A path of names below the instance, else an id from the template's file.
            target = instance.Transform.Find(childPath)?.GameObject
                     ?? inner.Resolve(childPath)
                     ?? throw ctx.Error(path, $"no child '{childPath}' in the instance '{instance.Name}'");
        }
        var segments = rest.Split('.');
        Type? type = null;
        int fieldStart = 0;
        // Tries ever longer prefixes and takes the first that names a component type. For
        // "Vell.Door.speed" it tries "Vell", then "Vell.Door", which leaves fieldStart at 2. The
        // loop stops before the last segment, so at least one field name remains.
        for (int i = 1; i < segments.Length && type is null; i++)
        {
            var candidate = TypeRegistry.Find(string.Join('.', segments, 0, i));
            if (candidate is not null && typeof(Component).IsAssignableFrom(candidate))
            {
                type = candidate;
                fieldStart = i;
            }
        }
        if (type is null)
        {
            var typeName = segments.Length > 1 ? string.Join('.', segments, 0, segments.Length - 1) : rest;
            if (segments.Length < 2) throw ctx.Error(path, $"'{key}' is not of the form [childPath:]Type.field");
            // Called for the specific error it raises on a name it cannot resolve; the result is
            // dropped, and the next line covers the case where it returns.
            ValueCodec.ResolveType(typeName, typeof(Component), ctx, path);
            throw ctx.Error(path, $"'{key}' names no component type");
        }
        // An override changes a component that is already there and does not add one.
        var comp = target.GetComponent(type) ?? throw ctx.Error(path, $"'{target.Name}' has no {InertObjects.TypeName(type)}");
        SetPath(comp, segments, fieldStart, value, path);
        // An override of a checked field is reported at the override.
        if (comp is IReadCheck) fieldPaths[comp] = path;
        Touch(comp);
    }

    /// <summary>Sets a field path below an object; structs on the way are copied, changed and written back.</summary>
    void SetPath(object container, string[] segments, int i, JsonElement value, string path)
    {
        var seg = segments[i];
        bool last = i == segments.Length - 1;
        // A numeric segment selects an element, as in "Rows.2.speed". The element must exist,
        // since overrides do not grow a list. Any other segment is looked up as a field.
        if (container is System.Collections.IList list && int.TryParse(seg, out int index))
        {
            if (index < 0 || index >= list.Count) throw ctx.Error(path, $"index {index} is out of range (count {list.Count})");
            var elemType = container.GetType().IsArray ? container.GetType().GetElementType()! : container.GetType().GetGenericArguments()[0];
            if (last) list[index] = ValueCodec.Read(value, elemType, list[index], ctx, path);
            else
            {
                var item = list[index] ?? throw ctx.Error(path, $"element {index} is null");
                SetPath(item, segments, i + 1, value, path);
                // A struct element was changed in its boxed copy, so it has to be stored back.
                list[index] = item;
            }
            return;
        }
        var f = ValueCodec.FindField(container.GetType(), seg, ctx, path);
        if (last)
        {
            f.SetValue(container, ValueCodec.Read(value, f.FieldType, f.GetValue(container), ctx, path));
            return;
        }
        var inner = f.GetValue(container);
        if (inner is null)
        {
            // Other null objects are created with their constructor defaults so that the path can
            // continue. A null list becomes an empty one, so an index below it fails as out of
            // range with count 0.
            if (f.FieldType.IsValueType || f.FieldType.IsArray || typeof(EngineObject).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(string))
                throw ctx.Error(path, $"'{seg}' has no fields to set");
            inner = FieldModel.CreateInstance(f.FieldType);
        }
        // The path stops at a reference to an engine object, so an override cannot reach through
        // it and change that object.
        if (inner is EngineObject || inner is string || inner.GetType().IsPrimitive || inner.GetType().IsEnum)
            throw ctx.Error(path, $"'{seg}' has no fields to set");
        // For "size.x" on a struct field, inner is a boxed copy: the call sets x in the box, the
        // hook runs on the box, and the last line stores it in the container. Storing it earlier
        // would lose both changes. The outermost component gets its own hook in Finish.
        SetPath(inner, segments, i + 1, value, path);
        (inner as ISerializationHooks)?.AfterLoad();
        f.SetValue(container, inner);
    }
}
