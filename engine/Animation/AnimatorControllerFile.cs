/*
 * Builds an AnimatorController from JSON text in two passes. The first reads the parameters, then
 * each layer with its states, checking names for duplicates. The second goes back over the same
 * layer elements and resolves the names that transitions, conditions and speed or time parameters
 * use into indices into the finished arrays. A JSON path is handed down through the readers, so
 * that an error can point at the element at fault. Errors are thrown at the first problem, so a
 * caller gets a complete controller or an exception.
 */
using System.Text.Json;
using Engine.Serialization;

namespace Engine.Animation;

/// <summary>
/// Reads a <c>*.controller.json</c>. Strict: a missing clip, state or parameter, a condition that does not
/// fit its parameter's type, or a transition that could never fire is an error naming the file and the JSON path.
/// <code>
/// { "type": "AnimatorController", "parameters": [ { "name": "Shoot", "type": "Trigger" }, { "name": "Speed", "type": "Float", "default": 1 } ],
///   "layers": [ { "name": "Base", "weight": 1, "default": "idle",
///     "states": [ { "name": "idle", "clip": "turret_idle", "speed": 1, "speedParameter": "Speed" }, { "name": "fade", "clip": "fade", "timeParameter": "Fade" },
///                 { "name": "shoot", "clip": "turret_shoot", "transitions": [ { "to": "idle", "exitTime": 1.0, "duration": 0.1 } ] } ],
///     "any": [ { "to": "shoot", "conditions": [["Shoot", "If"]], "duration": 0 } ] } ] }
/// </code>
/// A transition has "to" a state or "exit": true (back to the layer's default state); "exitTime" (normalised);
/// "duration" (seconds, or a fraction of the source state with "fixedDuration": false; 0 by default); "offset"
/// (the destination's start, normalised); "conditions" as [parameter, mode] or [parameter, mode, threshold]. A state with a
/// "timeParameter" (a float) shows its clip at that normalised time instead of playing it.
/// </summary>
internal static class AnimatorControllerFile
{
    /// <summary>
    /// These lists go to ValueCodec.Properties with the element being read, and match the keys
    /// looked up in this class. A new key belongs both here and in the code that reads it.
    /// </summary>
    static readonly string[] Keys = ["type", "name", "parameters", "layers"];
    static readonly string[] ParameterKeys = ["name", "type", "default"];
    static readonly string[] LayerKeys = ["name", "weight", "default", "states", "any"];
    /// <summary>
    /// ReadState takes name, clip and speed from these; the two parameter names and the transitions
    /// wait for ReadTransitions.
    /// </summary>
    static readonly string[] StateKeys = ["name", "clip", "speed", "speedParameter", "timeParameter", "transitions"];
    static readonly string[] TransitionKeys = ["to", "exit", "exitTime", "duration", "fixedDuration", "offset", "conditions"];

    public static AnimatorController Read(string file, string json, string defaultName)
    {
        // The document must stay open until the second pass is done, because the JsonElements kept
        // in layerElements are views into it.
        using var doc = JsonSceneReader.Parse(json, file);
        var ctx = new ReadContext(file, null);
        var props = ValueCodec.Properties(doc.RootElement, ctx, "$", "a controller {\"type\": \"AnimatorController\", ...}", Keys);
        // A missing type and a wrong one give the same error; the comparison is case-sensitive.
        if (!props.TryGetValue("type", out var typeEl) || ValueCodec.StringValue(typeEl, ctx, "$.type") != "AnimatorController")
            throw ctx.Error("$.type", "a controller file needs \"type\": \"AnimatorController\"");
        var c = new AnimatorController { Name = props.TryGetValue("name", out var n) ? ValueCodec.StringValue(n, ctx, "$.name") : defaultName };

        var parameters = new List<AnimatorControllerParameter>();
        if (props.TryGetValue("parameters", out var ps))
        {
            int i = 0;
            // The list being filled is also passed in as the earlier parameters, so a duplicate is
            // reported at its later position: with "Speed" at 0 and 2, the error names
            // $.parameters[2].name.
            foreach (var p in Array(ps, ctx, "$.parameters")) parameters.Add(ReadParameter(p, ctx, $"$.parameters[{i++}]", parameters));
        }
        // Set before the second pass, which looks parameter names up in this array and stores
        // their positions. Its order is the file's order, and reordering it afterwards would make
        // those indices point at the wrong parameters.
        c.Parameters = parameters.ToArray();

        if (!props.TryGetValue("layers", out var ls)) throw ctx.Error("$.layers", "a controller needs at least one layer");
        var layers = new List<AnimatorControllerLayer>();
        // Kept in step with layers, so that index i gives both a layer and the JSON it came from.
        var layerElements = new List<JsonElement>();
        int li = 0;
        foreach (var l in Array(ls, ctx, "$.layers"))
        {
            layers.Add(ReadLayer(l, ctx, $"$.layers[{li++}]", layers));
            layerElements.Add(l);
        }
        // An empty array gets the same error as a missing key.
        if (layers.Count == 0) throw ctx.Error("$.layers", "a controller needs at least one layer");
        // Transitions name states, so they are read once every state of the layer is known.
        for (int i = 0; i < layers.Count; i++) ReadTransitions(layers[i], layerElements[i], c.Parameters, ctx, $"$.layers[{i}]");
        c.Layers = layers.ToArray();
        // Must follow the assignment of Layers, which it walks; before it, the controller's layers
        // are still empty and no clip would be found.
        c.CollectClips();
        return c;
    }

    /// <summary>
    /// Reads one parameter and checks its name against those already read.
    /// </summary>
    static AnimatorControllerParameter ReadParameter(JsonElement e, ReadContext ctx, string path, List<AnimatorControllerParameter> earlier)
    {
        var p = ValueCodec.Properties(e, ctx, path, "a parameter {\"name\", \"type\"}", ParameterKeys);
        var name = Name(p, ctx, path);
        if (earlier.Any(x => x.Name == name)) throw ctx.Error(path + ".name", $"a second parameter named '{name}'");
        if (!p.TryGetValue("type", out var t)) throw ctx.Error(path + ".type", "a parameter needs \"type\" (Float, Int, Bool or Trigger)");
        var type = (AnimatorControllerParameterType)ValueCodec.Read(t, typeof(AnimatorControllerParameterType), null, ctx, path + ".type")!;
        var parameter = new AnimatorControllerParameter(name, type);
        if (p.TryGetValue("default", out var d))
        {
            // The type picks which default field is set and how the value is parsed. Without a
            // "default" key the parameter keeps the value it was constructed with. A trigger falls
            // to the last case, so even "default": false is an error for it.
            switch (type)
            {
                case AnimatorControllerParameterType.Float: parameter.DefaultFloat = ValueCodec.Single(d, ctx, path + ".default"); break;
                case AnimatorControllerParameterType.Int: parameter.DefaultInt = (int)ValueCodec.Read(d, typeof(int), null, ctx, path + ".default")!; break;
                case AnimatorControllerParameterType.Bool: parameter.DefaultBool = (bool)ValueCodec.Read(d, typeof(bool), null, ctx, path + ".default")!; break;
                default: throw ctx.Error(path + ".default", "a trigger has no default (it starts unset)");
            }
        }
        return parameter;
    }

    /// <summary>
    /// First pass over a layer: name, weight, states and default state. Transitions stay unread
    /// here, since they may name a state further down the list.
    /// </summary>
    static AnimatorControllerLayer ReadLayer(JsonElement e, ReadContext ctx, string path, List<AnimatorControllerLayer> earlier)
    {
        var p = ValueCodec.Properties(e, ctx, path, "a layer {\"name\", \"states\"}", LayerKeys);
        var layer = new AnimatorControllerLayer(Name(p, ctx, path));
        if (earlier.Any(x => x.Name == layer.Name)) throw ctx.Error(path + ".name", $"a second layer named '{layer.Name}'");
        if (p.TryGetValue("weight", out var w))
        {
            float weight = ValueCodec.Single(w, ctx, path + ".weight");
            // The pattern also turns NaN away, because NaN fails both comparisons. 0 and 1
            // themselves are accepted.
            layer.DefaultWeight = weight is >= 0f and <= 1f ? weight : throw ctx.Error(path + ".weight", "a weight is from 0 to 1");
        }
        var states = new List<AnimatorState>();
        if (!p.TryGetValue("states", out var ss)) throw ctx.Error(path + ".states", "a layer needs \"states\"");
        int i = 0;
        foreach (var s in Array(ss, ctx, path + ".states")) states.Add(ReadState(s, ctx, $"{path}.states[{i++}]", layer.Name, states));
        if (states.Count == 0) throw ctx.Error(path + ".states", "a layer needs at least one state");
        layer.States = states.ToArray();
        // Looked up after the states are read, so it may name any state of the layer by its exact
        // name. When the key is absent, DefaultStateIndex keeps its initial value.
        if (p.TryGetValue("default", out var d))
        {
            var name = ValueCodec.StringValue(d, ctx, path + ".default");
            int index = states.FindIndex(s => s.Name == name);
            layer.DefaultStateIndex = index >= 0 ? index
                : throw ctx.Error(path + ".default", $"unknown state '{name}'{NameSuggestion.Hint(name, states.Select(s => s.Name))}");
        }
        return layer;
    }

    /// <summary>
    /// Reads what a state can know without the rest of the controller. State names need to be
    /// unique within their layer, so two layers may each have an "idle".
    /// </summary>
    static AnimatorState ReadState(JsonElement e, ReadContext ctx, string path, string layerName, List<AnimatorState> earlier)
    {
        var p = ValueCodec.Properties(e, ctx, path, "a state {\"name\", \"clip\"}", StateKeys);
        var state = new AnimatorState(Name(p, ctx, path), layerName);
        if (earlier.Any(x => x.Name == state.Name)) throw ctx.Error(path + ".name", $"a second state named '{state.Name}' in this layer");
        // A JSON null counts as no clip, the same as leaving the key out; CollectClips skips such
        // a state.
        if (p.TryGetValue("clip", out var clip) && clip.ValueKind != JsonValueKind.Null)
            state.Clip = AnimationContent.ClipFor(ValueCodec.StringValue(clip, ctx, path + ".clip"), ctx, path + ".clip");
        if (p.TryGetValue("speed", out var speed)) state.Speed = ValueCodec.Single(speed, ctx, path + ".speed");
        return state;
    }

    /// <summary>
    /// Second pass over a layer: fills in the parameter indices and transitions of the states
    /// ReadLayer made, then the layer's transitions from any state.
    /// </summary>
    static void ReadTransitions(AnimatorControllerLayer layer, JsonElement layerElement, AnimatorControllerParameter[] parameters, ReadContext ctx, string path)
    {
        int si = 0;
        // GetProperty can rely on "states" being there and being an array, because ReadLayer has
        // already rejected a layer where it is not.
        foreach (var s in layerElement.GetProperty("states").EnumerateArray())
        {
            // ReadLayer added one state per element in file order, so the same index pairs a state
            // with its JSON. The index moves on in the next line, after both uses: the first
            // element gives States[0] and a path ending in states[0].
            var state = layer.States[si];
            var at = $"{path}.states[{si++}]";
            // Both parameter references must name a Float parameter. An absent key leaves the
            // state's index at its initial value.
            if (s.TryGetProperty("speedParameter", out var sp))
                state.SpeedParameterIndex = ParameterIndex(ValueCodec.StringValue(sp, ctx, at + ".speedParameter"), parameters, ctx, at + ".speedParameter",
                    AnimatorControllerParameterType.Float);
            if (s.TryGetProperty("timeParameter", out var tp))
                state.TimeParameterIndex = ParameterIndex(ValueCodec.StringValue(tp, ctx, at + ".timeParameter"), parameters, ctx, at + ".timeParameter",
                    AnimatorControllerParameterType.Float);
            if (s.TryGetProperty("transitions", out var ts)) state.Transitions = ReadTransitionList(ts, layer, parameters, ctx, at + ".transitions", false);
        }
        if (layerElement.TryGetProperty("any", out var any)) layer.AnyStateTransitions = ReadTransitionList(any, layer, parameters, ctx, path + ".any", true);
    }

    /// <summary>
    /// Reads a list of transitions, keeping the file's order. The flag fromAnyState is passed on to
    /// forbid exit times.
    /// </summary>
    static AnimatorStateTransition[] ReadTransitionList(JsonElement e, AnimatorControllerLayer layer, AnimatorControllerParameter[] parameters,
        ReadContext ctx, string path, bool fromAnyState)
    {
        var list = new List<AnimatorStateTransition>();
        int i = 0;
        foreach (var t in Array(e, ctx, path)) list.Add(ReadTransition(t, layer, parameters, ctx, $"{path}[{i++}]", fromAnyState));
        return list.ToArray();
    }

    /// <summary>
    /// Reads one transition: first where it goes, then its timing, then its conditions, and last
    /// whether it has anything to trigger it.
    /// </summary>
    static AnimatorStateTransition ReadTransition(JsonElement e, AnimatorControllerLayer layer, AnimatorControllerParameter[] parameters,
        ReadContext ctx, string path, bool fromAnyState)
    {
        var p = ValueCodec.Properties(e, ctx, path, "a transition {\"to\", ...}", TransitionKeys);
        var t = new AnimatorStateTransition();
        // "exit": false is the same as no key: it is allowed beside "to", but is not a destination
        // by itself.
        bool exit = p.TryGetValue("exit", out var ex) && (bool)ValueCodec.Read(ex, typeof(bool), null, ctx, path + ".exit")!;
        if (p.TryGetValue("to", out var to))
        {
            if (exit) throw ctx.Error(path + ".exit", "a transition goes either \"to\" a state or to the \"exit\"");
            var name = ValueCodec.StringValue(to, ctx, path + ".to");
            // FindState searches by hash, and two different names can share one. Comparing the
            // name as well keeps an unknown name from being taken for a state whose hash happens
            // to match.
            t.DestinationIndex = layer.FindState(Animator.Hash(name)) is var index and >= 0 && layer.States[index].Name == name ? index
                : throw ctx.Error(path + ".to", $"unknown state '{name}' in layer '{layer.Name}'{NameSuggestion.Hint(name, layer.States.Select(s => s.Name))}");
        }
        else if (exit) t.IsExit = true;
        else throw ctx.Error(path, "a transition needs \"to\" (a state) or \"exit\": true");

        if (p.TryGetValue("exitTime", out var et))
        {
            if (fromAnyState) throw ctx.Error(path + ".exitTime", "a transition from any state has no exit time");
            t.HasExitTime = true;
            t.ExitTime = ValueCodec.Single(et, ctx, path + ".exitTime");
            // Written as a negated comparison so that NaN fails too; "< 0" would let it through.
            if (!(t.ExitTime >= 0f)) throw ctx.Error(path + ".exitTime", "must be a number of at least 0");
        }
        if (p.TryGetValue("duration", out var d))
        {
            t.Duration = ValueCodec.Single(d, ctx, path + ".duration");
            // Rejects negative numbers and NaN as above, and infinity as well.
            if (!(t.Duration >= 0f) || !float.IsFinite(t.Duration)) throw ctx.Error(path + ".duration", "must be a number of at least 0");
        }
        if (p.TryGetValue("fixedDuration", out var fd)) t.HasFixedDuration = (bool)ValueCodec.Read(fd, typeof(bool), null, ctx, path + ".fixedDuration")!;
        if (p.TryGetValue("offset", out var o)) t.Offset = ValueCodec.Single(o, ctx, path + ".offset");

        var conditions = new List<AnimatorCondition>();
        if (p.TryGetValue("conditions", out var cs))
        {
            int i = 0;
            foreach (var c in Array(cs, ctx, path + ".conditions")) conditions.Add(ReadCondition(c, parameters, ctx, $"{path}.conditions[{i++}]"));
        }
        t.Conditions = conditions.ToArray();
        // Runs after both parts are read. {"to": "idle"} fails, and so does an empty "conditions"
        // list, while "exitTime": 0 with no conditions passes, since the key's presence is what
        // sets HasExitTime.
        if (!t.HasExitTime && t.Conditions.Length == 0)
            throw ctx.Error(path, "a transition without an exit time needs a condition (it would fire at once, every update)");
        return t;
    }

    /// <summary>
    /// Reads one condition and checks that its mode suits the parameter's type and that its length
    /// suits the mode.
    /// </summary>
    static AnimatorCondition ReadCondition(JsonElement e, AnimatorControllerParameter[] parameters, ReadContext ctx, string path)
    {
        // The kind is tested first, because GetArrayLength throws on an element that is not an
        // array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 2 or > 3)
            throw ctx.Error(path, "a condition is [parameter, mode] or [parameter, mode, threshold]");
        // Null accepts a parameter of any type; the mode is matched against the type below.
        int index = ParameterIndex(ValueCodec.StringValue(e[0], ctx, path + "[0]"), parameters, ctx, path + "[0]", null);
        var mode = (AnimatorConditionMode)ValueCodec.Read(e[1], typeof(AnimatorConditionMode), null, ctx, path + "[1]")!;
        var type = parameters[index].Type;
        // Float allows no equality test, Int allows the four comparisons, and the last arm covers
        // Bool and Trigger alike.
        bool fits = type switch
        {
            AnimatorControllerParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            AnimatorControllerParameterType.Int => mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot),
            _ => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        };
        if (!fits) throw ctx.Error(path + "[1]", $"'{mode}' does not test a {type} parameter");
        bool needsThreshold = mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot);
        // Catches both mismatches at once: ["Speed", "Greater"] needs a threshold but has length
        // 2, and ["Shoot", "If", 1] has length 3 but needs none.
        if (needsThreshold != (e.GetArrayLength() == 3))
            throw ctx.Error(path, needsThreshold ? $"'{mode}' needs a threshold: [parameter, mode, threshold]" : $"'{mode}' takes no threshold");
        float threshold = needsThreshold ? ValueCodec.Single(e[2], ctx, path + "[2]") : 0f;
        return new AnimatorCondition(mode, index, threshold);
    }

    /// <summary>
    /// Turns a parameter name into its position in the controller's array, or throws. A non-null
    /// type also demands that the parameter be of that type.
    /// </summary>
    static int ParameterIndex(string name, AnimatorControllerParameter[] parameters, ReadContext ctx, string path, AnimatorControllerParameterType? type)
    {
        // System.Array is spelled out because the Array method of this class hides the type's
        // short name.
        int index = System.Array.FindIndex(parameters, x => x.Name == name);
        if (index < 0) throw ctx.Error(path, $"unknown parameter '{name}'{NameSuggestion.Hint(name, parameters.Select(x => x.Name))}");
        if (type is { } wanted && parameters[index].Type != wanted) throw ctx.Error(path, $"'{name}' is a {parameters[index].Type} parameter, not a {wanted}");
        return index;
    }

    /// <summary>
    /// Reads the required name of a parameter, layer or state; an empty string is refused with the
    /// same message as a missing key.
    /// </summary>
    static string Name(Dictionary<string, JsonElement> p, ReadContext ctx, string path)
    {
        if (!p.TryGetValue("name", out var n)) throw ctx.Error(path + ".name", "a name is needed");
        var name = ValueCodec.StringValue(n, ctx, path + ".name");
        return name.Length > 0 ? name : throw ctx.Error(path + ".name", "a name is needed");
    }

    /// <summary>
    /// Checks the kind when called, before any element is read. A JSON null is not an array, so
    /// "layers": null is an error rather than an empty list.
    /// </summary>
    static JsonElement.ArrayEnumerator Array(JsonElement e, ReadContext ctx, string path) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw ctx.Error(path, "expected an array");
}
