/*
 * Turns input actions JSON into a filled InputActionAsset, or throws a ContentException at the
 * first problem. Read parses the text and hands the root to a Reader made for that one file.
 * Control schemes are read before maps, because each binding's groups are looked up among the
 * schemes already on the asset. Asset then goes down through Action to Binding, passing along a
 * JSON path that grows with each level and ends up in the error. Interactions, processors and
 * control paths are parsed during the read, so bad text fails here and not when the action is
 * used.
 */
using System.Text.Json;
using Engine.InputSystem.Devices;
using Engine.Serialization;

namespace Engine.InputSystem.Actions;

/// <summary>
/// Reads the input actions format, strictly: unknown properties, names, paths, groups, interactions and
/// processors are errors that name the file and the JSON path of the value.
/// <code>
/// { "format": "input-actions/1", "name": "Game",
///   "controlSchemes": [ { "name": "Gamepad", "devices": ["Gamepad"] } ],
///   "maps": [ { "name": "Player", "actions": [
///     { "name": "Move", "type": "Value", "expectedControlType": "Vector2", "processors": "", "interactions": "",
///       "bindings": [ { "path": "Gamepad/leftStick", "groups": "Gamepad", "processors": "deadzone(min=0.2)" },
///                     { "composite": "2DVector", "groups": "Keyboard&amp;Mouse",
///                       "parts": { "up": "Keyboard/w", "down": "Keyboard/s", "left": "Keyboard/a", "right": "Keyboard/d" } } ] } ] } ] }
/// </code>
/// </summary>
internal static class InputActionAssetReader
{
    /// <summary>
    /// Compared exactly, case included, with the required "format" property.
    /// </summary>
    public const string Format = "input-actions/1";

    /// <summary>
    /// Comments and trailing commas are accepted; nesting deeper than 32 levels makes the parse
    /// fail and is reported as malformed JSON.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 };

    public static InputActionAsset Read(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            throw new ContentException(file, $"line {(ex.LineNumber ?? 0) + 1}", "malformed JSON: " + ex.Message, ex);
        }
        // Elements are only readable until the document is disposed, so the whole asset is built
        // inside this block and keeps strings, not elements.
        using (doc)
        {
            var r = new Reader(file);
            return r.Asset(doc.RootElement);
        }
    }

    /// <summary>
    /// The helpers named Object, String, Array and Enum hide the System types of those names inside
    /// this class, which is why the code below writes System.Array and System.Enum in full.
    /// </summary>
    sealed class Reader(string file)
    {
        ContentException Error(string path, string detail) => new(file, path, detail);

        /// <summary>
        /// Checks that the element is an object holding only allowed properties, then returns them
        /// by name. Names match by exact case, so "Name" is rejected where "name" is allowed.
        /// Required properties are left to the caller.
        /// </summary>
        Dictionary<string, JsonElement> Object(JsonElement e, string path, string what, params string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"expected {what} (an object)");
            var props = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (System.Array.IndexOf(allowed, p.Name) < 0)
                    throw Error($"{path}.{p.Name}", $"unknown property '{p.Name}' in {what} (allowed: {string.Join(", ", allowed)})");
                // The indexer makes a repeated property keep its last value, where Add would
                // throw.
                props[p.Name] = p.Value;
            }
            return props;
        }

        /// <summary>
        /// Required concerns only a missing key: an empty string passes, so callers that need text
        /// test the length themselves. A JSON null is not a string and is an error, even for an
        /// optional property.
        /// </summary>
        string String(Dictionary<string, JsonElement> props, string key, string path, bool required, string fallback = "")
        {
            if (!props.TryGetValue(key, out var v))
            {
                if (required) throw Error(path, $"needs \"{key}\"");
                return fallback;
            }
            if (v.ValueKind != JsonValueKind.String) throw Error($"{path}.{key}", "expected a string");
            return v.GetString()!;
        }

        /// <summary>
        /// Yields each item with its own path, such as "$.maps[0].actions[2]"; a missing key yields
        /// nothing, the same as an empty array. Being an iterator, it raises the wrong-type error
        /// only when the caller starts to loop.
        /// </summary>
        IEnumerable<(JsonElement Item, string Path)> Array(Dictionary<string, JsonElement> props, string key, string path)
        {
            if (!props.TryGetValue(key, out var v)) yield break;
            if (v.ValueKind != JsonValueKind.Array) throw Error($"{path}.{key}", "expected an array");
            int i = 0;
            foreach (var item in v.EnumerateArray()) yield return (item, $"{path}.{key}[{i++}]");
        }

        T Enum<T>(string text, string path, string what) where T : struct, System.Enum
        {
            // TryParse ignores case and also takes numeric text, so "1" would parse to a defined
            // value; the digit test turns it away and only names get through.
            if (System.Enum.TryParse<T>(text, true, out var value) && System.Enum.IsDefined(value) && !char.IsDigit(text.FirstOrDefault()))
                return value;
            throw Error(path, $"unknown {what} '{text}' ({string.Join(", ", System.Enum.GetNames<T>())})");
        }

        public InputActionAsset Asset(JsonElement root)
        {
            var props = Object(root, "$", "input actions", "format", "name", "controlSchemes", "maps");
            var format = String(props, "format", "$", true);
            if (format != Format) throw Error("$.format", $"unknown format '{format}' (expected \"{Format}\")");
            // The name is optional here; InputActionAssets.Find replaces it afterwards with one
            // taken from the file name.
            var asset = new InputActionAsset { Name = String(props, "name", "$", false), File = file };

            foreach (var (item, path) in Array(props, "controlSchemes", "$"))
            {
                var s = Object(item, path, "a control scheme", "name", "devices");
                var name = String(s, "name", path, true);
                if (name.Length == 0) throw Error($"{path}.name", "a scheme needs a name");
                // The lookup ignores case, so "gamepad" after "Gamepad" counts as a duplicate;
                // otherwise the second could never be found by name.
                if (asset.FindControlScheme(name) is not null) throw Error($"{path}.name", $"a second scheme named '{name}'");
                var devices = new List<string>();
                foreach (var (d, dpath) in Array(s, "devices", path))
                {
                    if (d.ValueKind != JsonValueKind.String) throw Error(dpath, "expected a device name");
                    // Matching ignores case, but the spelling from Layouts is what gets stored.
                    var layout = System.Array.Find(BindingPath.Layouts, l => string.Equals(l, d.GetString(), StringComparison.OrdinalIgnoreCase))
                        ?? throw Error(dpath, $"unknown device '{d.GetString()}' (Keyboard, Mouse, Gamepad or Touch)");
                    devices.Add(layout);
                }
                if (devices.Count == 0) throw Error(path, "a scheme needs \"devices\"");
                asset.AddScheme(new InputControlScheme(name, devices));
            }

            // Array treats a missing key as empty, so the required "maps" needs its own test; an
            // empty array is accepted.
            if (!props.ContainsKey("maps")) throw Error("$", "needs \"maps\"");
            foreach (var (item, path) in Array(props, "maps", "$"))
            {
                var m = Object(item, path, "an action map", "name", "actions");
                var name = String(m, "name", path, true);
                // FindAction on the asset splits "Map/Action" at the first slash, so a map name
                // containing one could not be reached.
                if (name.Length == 0 || name.Contains('/')) throw Error($"{path}.name", "a map name must be non-empty and without '/'");
                if (asset.FindActionMap(name) is not null) throw Error($"{path}.name", $"a second map named '{name}'");
                var map = new InputActionMap(asset, name);
                // Each action joins the map before the next is read, which lets Action find
                // duplicates through the map itself.
                foreach (var (a, apath) in Array(m, "actions", path)) map.Add(Action(asset, map, a, apath));
                asset.AddMap(map);
            }
            return asset;
        }

        InputAction Action(InputActionAsset asset, InputActionMap map, JsonElement e, string path)
        {
            var a = Object(e, path, "an action", "name", "type", "expectedControlType", "interactions", "processors", "bindings");
            var name = String(a, "name", path, true);
            // A slash would make the asset's FindAction take the first half of a bare action name
            // for a map.
            if (name.Length == 0 || name.Contains('/')) throw Error($"{path}.name", "an action name must be non-empty and without '/'");
            if (map.FindAction(name) is not null) throw Error($"{path}.name", $"a second action named '{name}' in the map '{map.Name}'");
            var type = Enum<InputActionType>(String(a, "type", path, false, "Button"), $"{path}.type", "action type");
            var interactions = String(a, "interactions", path, false);
            // Only the error is used here; the action is given the text.
            InputInteraction.Parse(interactions, out var ierr);
            if (ierr is not null) throw Error($"{path}.interactions", ierr);
            var processors = String(a, "processors", path, false);
            InputProcessor.ParseList(processors, out var perr);
            if (perr is not null) throw Error($"{path}.processors", perr);

            var bindings = new List<InputBinding>();
            // Holds plain bindings and composite headers with their JSON paths, so the type checks
            // below can name the right place. Parts are only in the bindings list.
            var paths = new List<(InputBinding Binding, string JsonPath)>();
            foreach (var (b, bpath) in Array(a, "bindings", path)) Binding(asset, b, bpath, bindings, paths);

            // An explicit type wins, and a Button action defaults to Button. Otherwise one
            // 2DVector composite or one plain Vector2 path is enough for Vector2, and anything
            // else, no bindings included, gives Axis. This has to wait until all bindings are
            // read.
            ExpectedControlType expected;
            if (a.ContainsKey("expectedControlType"))
                expected = Enum<ExpectedControlType>(String(a, "expectedControlType", path, true), $"{path}.expectedControlType", "control type");
            else if (type == InputActionType.Button) expected = ExpectedControlType.Button;
            else expected = bindings.Any(b => b.IsComposite && b.Path == "2DVector" || !b.IsComposite && !b.IsPartOfComposite && b.ParsedPath.Kind == InputControlKind.Vector2)
                ? ExpectedControlType.Vector2 : ExpectedControlType.Axis;

            foreach (var (b, jpath) in paths)
            {
                if (b.IsPartOfComposite) continue;
                if (b.IsComposite)
                {
                    bool vectorComposite = b.Path == "2DVector";
                    // Both sides must agree: a 2DVector needs a Vector2 action, and a 1DAxis needs
                    // one that is not Vector2. A 2DVector on a Button action gives true against
                    // false and is refused.
                    if (vectorComposite != (expected == ExpectedControlType.Vector2))
                        throw Error(jpath, $"a {b.Path} composite gives a {(vectorComposite ? "Vector2" : "float")}, but the action expects {expected}");
                    continue;
                }
                var kind = b.ParsedPath.Kind;
                if (expected == ExpectedControlType.Vector2 && kind != InputControlKind.Vector2)
                    throw Error($"{jpath}.path", $"'{b.Path}' is a {kind}, but the action expects a Vector2 (use a 2DVector composite)");
                if (expected == ExpectedControlType.Axis && kind == InputControlKind.Vector2)
                    throw Error($"{jpath}.path", $"'{b.Path}' is a Vector2, but the action expects an Axis (bind one of its axes, e.g. \"{b.Path}/x\")");
            }
            return new InputAction(map, name, type, expected, interactions, processors, bindings);
        }

        /// <summary>
        /// Appends one plain binding, or a composite header followed directly by its parts, to the
        /// action's flat list.
        /// </summary>
        void Binding(InputActionAsset asset, JsonElement e, string path, List<InputBinding> into, List<(InputBinding, string)> paths)
        {
            var b = Object(e, path, "a binding", "path", "composite", "mode", "parts", "groups", "interactions", "processors");
            var groups = String(b, "groups", path, false);
            // Splits the way InputBinding does: "Gamepad; ;Touch" gives two names to check, and an
            // empty string gives none.
            foreach (var g in groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (asset.FindControlScheme(g) is null)
                    throw Error($"{path}.groups", $"unknown control scheme '{g}' ({string.Join(", ", asset.ControlSchemes.Select(s => s.Name))})");
            var interactions = String(b, "interactions", path, false);
            var interaction = InputInteraction.Parse(interactions, out var ierr);
            if (ierr is not null) throw Error($"{path}.interactions", ierr);
            var processorText = String(b, "processors", path, false);
            var processors = InputProcessor.ParseList(processorText, out var perr);
            if (perr is not null) throw Error($"{path}.processors", perr);

            if (b.ContainsKey("composite"))
            {
                if (b.ContainsKey("path")) throw Error(path, "a binding has a \"path\" or a \"composite\", not both");
                var composite = String(b, "composite", path, true);
                string[] partNames = composite switch
                {
                    "2DVector" => new[] { "up", "down", "left", "right" },
                    "1DAxis" => new[] { "negative", "positive" },
                    _ => throw Error($"{path}.composite", $"unknown composite '{composite}' (2DVector or 1DAxis)"),
                };
                var mode = String(b, "mode", path, false);
                // An empty mode passes for either composite; a named mode is accepted only on a
                // 2DVector.
                if (mode is not ("" or "DigitalNormalized" or "Digital" or "Analog") || (mode != "" && composite != "2DVector"))
                    throw Error($"{path}.mode", $"unknown mode '{mode}' (a 2DVector's mode is DigitalNormalized, Digital or Analog)");
                if (!b.TryGetValue("parts", out var partsEl)) throw Error(path, "a composite needs \"parts\"");
                // The part names serve as the allowed properties, so "up" inside a 1DAxis is an
                // unknown property.
                var parts = Object(partsEl, $"{path}.parts", $"the parts of a {composite}", partNames);
                // The header's path is the composite's name and its ParsedPath stays unset, so
                // code must test IsComposite before reading the path's kind.
                var header = new InputBinding(composite, groups, interactions, processorText, "", true, false, mode)
                {
                    ParsedProcessors = processors,
                    ParsedInteraction = interaction,
                };
                into.Add(header);
                paths.Add((header, path));
                // Parts are stored in the order of partNames, whatever their order in the JSON,
                // and each one must be present.
                foreach (var part in partNames)
                {
                    var ppath = $"{path}.parts.{part}";
                    if (!parts.TryGetValue(part, out var pe)) throw Error($"{path}.parts", $"needs the part \"{part}\"");
                    // A part is one path or a list of paths, each its own binding.
                    var list = pe.ValueKind == JsonValueKind.Array ? pe.EnumerateArray().ToList() : new List<JsonElement> { pe };
                    if (list.Count == 0) throw Error(ppath, "needs a path");
                    for (int i = 0; i < list.Count; i++)
                    {
                        var ip = pe.ValueKind == JsonValueKind.Array ? $"{ppath}[{i}]" : ppath;
                        if (list[i].ValueKind != JsonValueKind.String) throw Error(ip, "expected a binding path");
                        var text = list[i].GetString()!;
                        if (!BindingPath.TryParse(text, out var parsed, out var err)) throw Error(ip, err!);
                        // A part takes over the composite's groups, while interactions and
                        // processors stay on the header alone.
                        var pb = new InputBinding(text, groups, "", "", part, false, true, "") { ParsedPath = parsed };
                        into.Add(pb);
                        // Counts bindings, not part names: "up" with two paths and the other three
                        // with one each gives 5. It must equal the number of entries added after
                        // the header.
                        header.PartCount++;
                    }
                }
                return;
            }
            if (b.ContainsKey("mode") || b.ContainsKey("parts")) throw Error(path, "\"mode\" and \"parts\" belong to a composite");
            var p = String(b, "path", path, true);
            if (!BindingPath.TryParse(p, out var bp, out var perr2)) throw Error($"{path}.path", perr2!);
            var binding = new InputBinding(p, groups, interactions, processorText, "", false, false, "")
            {
                ParsedPath = bp,
                ParsedProcessors = processors,
                ParsedInteraction = interaction,
            };
            into.Add(binding);
            paths.Add((binding, path));
        }
    }
}
