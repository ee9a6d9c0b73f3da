/*
 * Turns JSON text into a connected BaseGraph through reflection. Load fetches the text and hands
 * it to Parse, whose Reader creates each node, fills its fields, connects the exits once all nodes
 * exist and then calls Init on them. Fields and Value call each other for nested values, while
 * Reference and Calls resolve scene objects, assets and event calls. CheckAll sends each file
 * through the same Parse with null references, which skips the lookups but keeps the checks of
 * form. The first fault ends the reading of a file with an exception.
 */
using System.Reflection;
using System.Text.Json;
using Engine;
using Engine.ContentSystem;
using Engine.Serialization;

namespace Vell;

/// <summary>
/// Reads scene graphs from their files (<c>content/text/graphs/NAME.graph.json</c>): typed nodes in order, each
/// with an id, its field values and its exits by port name. A field that names a scene object holds
/// <c>{"ref": "id"}</c> (optionally with <c>"component"</c>), resolved through the references of the scene's graph
/// component; <c>{"asset": "name"}</c> loads an asset. Any fault is one <see cref="ContentException"/> line naming the file.
/// </summary>
public static class GraphFile
{
    public const string Folder = "graphs";
    public const string Extension = ".graph.json";
    const int MaxNodes = 512;
    /// <summary>
    /// Fields starts at depth 0 and fails at 17. Its object then lies at JSON level 21 (root,
    /// nodes, node and fields are the first 4), under the parser's own limit of 32, so this message
    /// comes first.
    /// </summary>
    const int MaxDepth = 16;

    static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 };

    /// <summary>
    /// Maps simple class names to the concrete BaseNode types that have a public parameterless
    /// constructor, which Activator needs later. A new node class is found without registration,
    /// and renaming one breaks the files that name it. Two such classes with one simple name in
    /// different namespaces would make ToDictionary throw when this table is built.
    /// </summary>
    static readonly Dictionary<string, Type> nodeTypes = typeof(BaseNode).Assembly.GetTypes()
        .Where(t => typeof(BaseNode).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>The node kinds a graph file may name.</summary>
    public static IReadOnlyCollection<string> NodeTypes => nodeTypes.Keys;

    /// <summary>The text address of a graph by name.</summary>
    public static string Address(string name) => $"{Folder}/{name}{Extension}";

    /// <summary>Loads the named graph, resolving scene references through <paramref name="references"/>.</summary>
    /// <exception cref="ContentException">The file is missing, does not parse or does not describe a graph.</exception>
    public static BaseGraph Load(string name, IReadOnlyDictionary<string, GameObject>? references)
    {
        var address = Address(name);
        string text;
        try
        {
            text = Content.LoadText(address);
        }
        catch (ContentException ex)
        {
            // Rethrown with the content file in place of the address, so that a load fault reads
            // like the ones from Parse.
            throw new ContentException($"{Content.FileOf(address) ?? "text/" + address}: {ex.Detail}");
        }
        var graph = Parse(text, Content.FileOf(address) ?? "text/" + address, references);
        graph.Name = name;
        return graph;
    }

    /// <summary>Reads a graph's text; without references (a content check) scene references are only checked for form.</summary>
    /// <exception cref="ContentException">The text does not describe a graph.</exception>
    public static BaseGraph Parse(string json, string file, IReadOnlyDictionary<string, GameObject>? references)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, options);
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{file}: not a graph file: {ex.Message}");
        }
        // The elements are valid only until the document is disposed; Graph copies strings and
        // numbers out and keeps no element past its return.
        using (doc)
        {
            var reader = new Reader(file, references);
            return reader.Graph(doc.RootElement);
        }
    }

    /// <summary>Reads every graph file of the content; one line per fault, "file: detail".</summary>
    public static IReadOnlyList<string> CheckAll(string contentRoot)
    {
        var problems = new List<string>();
        var folder = Path.Combine(contentRoot, "text", Folder);
        if (!Directory.Exists(folder)) return problems;
        // Ordinal order keeps the report independent of the file system's order; subfolders are
        // not searched.
        foreach (var path in Directory.GetFiles(folder, "*" + Extension, SearchOption.TopDirectoryOnly).OrderBy(p => p, StringComparer.Ordinal))
        {
            var file = "text/" + Folder + "/" + Path.GetFileName(path);
            try
            {
                Parse(Content.ReadFileText(path, file), file, null);
            }
            catch (ContentException ex)
            {
                problems.Add(ex.Message);
            }
        }
        return problems;
    }

    /// <summary>
    /// Suggests up to four known names that share the first two characters, ignoring case:
    /// "StratNode" looks for names starting with "St", such as "StartNode". A one-letter name is
    /// compared by that letter, and no match gives an empty string.
    /// </summary>
    static string Hint(string wrong, IEnumerable<string> known)
    {
        var close = known.Where(k => k.StartsWith(wrong[..Math.Min(2, wrong.Length)], StringComparison.OrdinalIgnoreCase)).Take(4).ToList();
        return close.Count == 0 ? "" : $" (did you mean {string.Join(", ", close)}?)";
    }

    /// <summary>
    /// Searches the loaded assemblies for a full name with its namespace; a type that is no
    /// Component is passed over and the search goes on. Null when nothing fits, which callers turn
    /// into an error with a path.
    /// </summary>
    static Type? ComponentType(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            var found = assembly.GetType(name, throwOnError: false);
            if (found != null && typeof(Component).IsAssignableFrom(found)) return found;
        }
        return null;
    }

    sealed class Reader(string file, IReadOnlyDictionary<string, GameObject>? references)
    {
        ContentException Error(string path, string detail) => new(file, path, detail);

        public BaseGraph Graph(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Error("$", "a graph file is an object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != "graph/1")
                throw Error("$.format", "expected \"graph/1\"");
            if (!root.TryGetProperty("nodes", out var list) || list.ValueKind != JsonValueKind.Array) throw Error("$.nodes", "expected an array of nodes");
            if (list.GetArrayLength() > MaxNodes) throw Error("$.nodes", $"more than {MaxNodes} nodes");
            var graph = new BaseGraph();
            var byId = new Dictionary<string, BaseNode>(StringComparer.Ordinal);
            // Exits wait here until all nodes are read, because a target may stand later in the
            // file than the node that names it.
            var exits = new List<(BaseNode Node, string Port, string Target, string Path)>();
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var path = $"$.nodes[{i++}]";
                if (e.ValueKind != JsonValueKind.Object) throw Error(path, "a node is an object");
                var id = String(e, "id", path);
                var typeName = String(e, "type", path);
                // Both spellings are accepted: "Vell.StartNode" loses its first 5 characters and
                // is looked up as "StartNode".
                if (typeName.StartsWith("Vell.", StringComparison.Ordinal)) typeName = typeName[5..];
                if (!nodeTypes.TryGetValue(typeName, out var type))
                    throw Error(path + ".type", $"unknown node type '{typeName}'{Hint(typeName, nodeTypes.Keys)}");
                // Reserves the id with a null that is replaced below as soon as the node exists; a
                // second use is refused before a node is created for it.
                if (!byId.TryAdd(id, null!)) throw Error(path + ".id", $"the id '{id}' is used twice");
                var node = (BaseNode)Activator.CreateInstance(type)!;
                node.Name = id;
                byId[id] = node;
                foreach (var p in e.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "id" or "type":
                            break;
                        case "fields":
                            Fields(node, p.Value, path + ".fields", 0);
                            break;
                        case "exits":
                            if (p.Value.ValueKind != JsonValueKind.Object) throw Error(path + ".exits", "expected an object of port names to node ids");
                            foreach (var x in p.Value.EnumerateObject())
                            {
                                // A port is declared by a public int field of the node type, such
                                // as Exit or ExitFalse, so an unknown port is found here rather
                                // than when the graph runs.
                                if (type.GetField(x.Name, BindingFlags.Instance | BindingFlags.Public) is not { FieldType: var ft } || ft != typeof(int))
                                    throw Error($"{path}.exits.{x.Name}", $"{typeName} has no output port '{x.Name}'");
                                if (x.Value.ValueKind != JsonValueKind.String) throw Error($"{path}.exits.{x.Name}", "expected a node id");
                                exits.Add((node, x.Name, x.Value.GetString()!, $"{path}.exits.{x.Name}"));
                            }
                            break;
                        // Unknown keys are faults, so a misspelt "exits" cannot pass unnoticed and
                        // leave a node unconnected.
                        default:
                            throw Error($"{path}.{p.Name}", "a node has only \"id\", \"type\", \"fields\" and \"exits\"");
                    }
                }
                graph.Add(node);
            }
            foreach (var (node, port, target, path) in exits)
            {
                if (!byId.TryGetValue(target, out var to)) throw Error(path, $"no node has the id '{target}'{Hint(target, byId.Keys)}");
                node.Connect(port, to);
            }
            // Runs last so that Init can rely on the fields and exits of every node.
            foreach (var node in graph.nodes) node.Init();
            return graph;
        }

        string String(JsonElement e, string name, string path)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } s)
                throw Error($"{path}.{name}", "expected a non-empty string");
            return s;
        }

        /// <summary>
        /// Sets the named fields of target and leaves the others at their values. A struct must
        /// come in boxed as object: SetValue writes into that box, and Value hands the same box
        /// back.
        /// </summary>
        void Fields(object target, JsonElement e, string path, int depth)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(path, "expected an object of field values");
            if (depth > MaxDepth) throw Error(path, "values nest too deep");
            var type = target.GetType();
            foreach (var p in e.EnumerateObject())
            {
                // Non-public fields can be set too, though the hint below lists public ones; a
                // private field of a base class is not found through the derived type.
                var field = type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                if (field == null || field.IsInitOnly || field.IsLiteral)
                {
                    var known = type.GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name);
                    throw Error($"{path}.{p.Name}", $"{type.Name} has no field '{p.Name}'{Hint(p.Name, known)}");
                }
                field.SetValue(target, Value(p.Value, field.FieldType, field.GetValue(target), $"{path}.{p.Name}", depth + 1));
            }
        }

        /// <summary>
        /// Converts one JSON value to the field's type by testing exact types first and broad kinds
        /// last. The order matters: vectors are structs and would otherwise fall to the general
        /// struct case, which wants an object of fields.
        /// </summary>
        object? Value(JsonElement e, Type type, object? existing, string path, int depth)
        {
            var underlying = Nullable.GetUnderlyingType(type);
            if (e.ValueKind == JsonValueKind.Null)
            {
                // null is allowed for references and nullable values; an int field given null
                // fails.
                if (!type.IsValueType || underlying != null) return null;
                throw Error(path, $"null is not a {type.Name}");
            }
            if (underlying != null) type = underlying;
            if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Error(path, "expected a string");
            if (type == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Error(path, "expected true or false");
            // 2.5 and 3000000000 both fail here: the first is no whole number, the second exceeds
            // int.
            if (type == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) ? n : throw Error(path, "expected a whole number");
            // 1e39 is beyond float and becomes infinity, which is refused.
            if (type == typeof(float)) return e.ValueKind == JsonValueKind.Number && float.IsFinite(e.GetSingle()) ? e.GetSingle() : throw Error(path, "expected a number");
            if (type == typeof(double)) return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Error(path, "expected a number");
            if (type.IsEnum)
            {
                // Enum.TryParse also takes digits, so "2" is turned away by the int test; names
                // must match in case.
                if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var v) && !int.TryParse(e.GetString(), out _)) return v;
                throw Error(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
            }
            if (type == typeof(System.Numerics.Vector2)) { var f = Floats(e, path, 2); return new System.Numerics.Vector2(f[0], f[1]); }
            if (type == typeof(System.Numerics.Vector3)) { var f = Floats(e, path, 3); return new System.Numerics.Vector3(f[0], f[1], f[2]); }
            if (type == typeof(Color))
            {
                if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c)) return c;
                if (e.ValueKind == JsonValueKind.Array) { var f = Floats(e, path, 4); return new Color(f[0], f[1], f[2], f[3]); }
                throw Error(path, "expected a colour (\"#RRGGBBAA\" or [r, g, b, a])");
            }
            if (type == typeof(SceneEvent)) return Calls(e, path);
            if (typeof(EngineObject).IsAssignableFrom(type)) return Reference(e, type, path);
            // Structs and classes marked Serializable are read field by field. The attribute is
            // looked up without inheritance, so a derived class needs its own.
            if ((type.IsValueType && !type.IsPrimitive) || (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false)))
            {
                // A class instance already in the field is edited in place, a struct as a boxed
                // copy that the caller stores back; a null field gets a new instance. Fields the
                // file omits keep their present values.
                var value = existing ?? Activator.CreateInstance(type)!;
                Fields(value, e, path, depth);
                return value;
            }
            throw Error(path, $"a {type.Name} cannot be set in a graph file");
        }

        /// <summary>
        /// The count must match exactly: [1, 2] for a Vector3 is an error and is not padded with 0.
        /// </summary>
        float[] Floats(JsonElement e, string path, int count)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Error(path, $"expected {count} numbers");
            var f = new float[count];
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Number) throw Error(path, $"expected {count} numbers");
                f[i++] = x.GetSingle();
            }
            return f;
        }

        /// <summary>An event of calls without arguments: [{"target": {"ref": id}, "method": "Type.Method"}], the type a
        /// component on the target and the method a public one it has.</summary>
        SceneEvent Calls(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Error(path, "expected an array of calls [{\"target\": {\"ref\": id}, \"method\": \"Type.Method\"}]");
            var calls = new SceneEvent();
            int i = 0;
            foreach (var call in e.EnumerateArray())
            {
                string at = $"{path}[{i++}]";
                if (call.ValueKind != JsonValueKind.Object || !call.TryGetProperty("target", out var target) || !call.TryGetProperty("method", out var methodElement))
                    throw Error(at, "a call is {\"target\": {\"ref\": id}, \"method\": \"Type.Method\"}");
                string method = methodElement.ValueKind == JsonValueKind.String ? methodElement.GetString()! : "";
                int dot = method.LastIndexOf('.');
                // The last dot splits type from method, so "Vell.Leaderboards.Toggle" gives
                // "Vell.Leaderboards" and "Toggle"; a sole dot at either end, or none, fails.
                if (dot <= 0 || dot == method.Length - 1) throw Error(at + ".method", $"'{method}' is not of the form Type.Method");
                var type = ComponentType(method[..dot]) ?? throw Error(at + ".method", $"unknown component type '{method[..dot]}'");
                string name = method[(dot + 1)..];
                if (type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) == null)
                    throw Error(at + ".method", $"{type.Name} has no public method {name}()");
                // Type and method are checked before this, so a content check without references
                // still finds their faults although it adds no call.
                if (Reference(target, type, at + ".target") is Component receiver)
                    calls.AddPersistentCall(new PersistentCall { Target = receiver, Method = method, Argument = PersistentArgument.None });
            }
            return calls;
        }

        /// <summary>
        /// Resolves an {"asset"} or {"ref"} object; when both are present the asset wins. Without
        /// references each branch returns null after its checks of form.
        /// </summary>
        object? Reference(JsonElement e, Type type, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(path, "expected {\"ref\": id} or {\"asset\": name}");
            if (e.TryGetProperty("asset", out var asset))
            {
                if (asset.ValueKind != JsonValueKind.String) throw Error(path + ".asset", "expected an asset name");
                if (references == null) return null;
                try
                {
                    return Content.Load(type, asset.GetString()!);
                }
                catch (ContentException ex)
                {
                    throw Error(path + ".asset", ex.Detail);
                }
            }
            if (!e.TryGetProperty("ref", out var idElement) || idElement.ValueKind != JsonValueKind.String)
                throw Error(path, "expected {\"ref\": id} or {\"asset\": name}");
            var id = idElement.GetString()!;
            string? component = e.TryGetProperty("component", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
            if (references == null) return null;
            if (!references.TryGetValue(id, out var go) || go == null)
                throw Error(path + ".ref", $"the scene's graph component names no object '{id}'{Hint(id, references.Keys)}");
            if (type == typeof(GameObject)) return go;
            if (type == typeof(Transform)) return go.Transform;
            // The field's own type is searched for unless "component" narrows it; the named type
            // must be assignable to the field, or setting the field would throw.
            Type wanted = type;
            if (component != null)
            {
                wanted = ComponentType(component) ?? throw Error(path + ".component", $"unknown component type '{component}'");
                if (!type.IsAssignableFrom(wanted)) throw Error(path + ".component", $"a {wanted.Name} is not a {type.Name}");
            }
            // A missing component is an error, so a wrong reference does not quietly become null.
            return go.GetComponent(wanted) ?? throw Error(path + ".ref", $"'{id}' has no {wanted.Name}");
        }
    }
}
