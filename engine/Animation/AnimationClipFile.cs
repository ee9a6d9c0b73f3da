/*
 * Turns the JSON text of one clip into a finished AnimationClip, or throws at the first problem
 * found. Read takes the root object section by section: curves, sprites and frames first, noting
 * the latest time they reach, then the length, then the events. The section readers share Target,
 * which names what a curve drives, and they look up the member and load the sprites at once, so a
 * misspelt name fails while the clip loads rather than while it plays. The context and a growing
 * JSON path go down through the calls, so that an error can point at the exact element.
 */
using System.Text.Json;
using Engine.Rendering;
using Engine.Serialization;
using Assets = Engine.ContentSystem.Content;

namespace Engine.Animation;

/// <summary>
/// Reads a <c>*.clip.json</c>. Strict: every error names the file and the JSON path.
/// <code>
/// { "type": "AnimationClip", "length": 0.5, "loop": false, "frameRate": 12,
///   "curves": [ { "path": "Barrel", "component": "Transform", "property": "LocalPosition.x", "keys": [[0,0],[0.1,-0.1],[0.5,0]] } ],
///   "sprites": [ { "path": "", "component": "SpriteRenderer", "property": "Sprite", "keys": [[0,"turret/shoot_0"]] } ],
///   "frames": { "sheet": "turret", "prefix": "shoot", "fps": 12 },
///   "events": [ { "time": 0.1, "function": "Fire", "string": "left" } ] }
/// </code>
/// "frames" is a sprite curve over a sheet's frames in sheet order (those named "prefix_N" when a prefix is
/// given), one per 1/fps, on "SpriteRenderer.Sprite" of the object unless "path", "component" or
/// "property" say otherwise. Without "length" a clip lasts until its last key (or its last frame ends).
/// </summary>
internal static class AnimationClipFile
{
    /// <summary>
    /// These lists go to ValueCodec.Properties with the object they describe, so a key that a
    /// reader below looks up needs its entry here too.
    /// </summary>
    static readonly string[] Keys = ["type", "name", "length", "loop", "frameRate", "curves", "sprites", "frames", "events"];
    static readonly string[] CurveKeys = ["path", "component", "property", "keys", "pre", "post"];
    static readonly string[] SpriteKeys = ["path", "component", "property", "keys"];
    static readonly string[] FrameKeys = ["sheet", "prefix", "fps", "path", "component", "property"];
    static readonly string[] EventKeys = ["time", "function", "string", "float", "int", "object"];

    /// <summary>
    /// The default name applies when the file has no "name" of its own; AnimationContent passes the
    /// file's stem.
    /// </summary>
    public static AnimationClip Read(string file, string json, string defaultName)
    {
        // The elements belong to this document and are invalid once it is disposed, so everything
        // the clip keeps must be converted before Read returns.
        using var doc = JsonSceneReader.Parse(json, file);
        var ctx = new ReadContext(file, null);
        var props = ValueCodec.Properties(doc.RootElement, ctx, "$", "a clip {\"type\": \"AnimationClip\", ...}", Keys);
        if (!props.TryGetValue("type", out var typeEl) || ValueCodec.StringValue(typeEl, ctx, "$.type") != "AnimationClip")
            throw ctx.Error("$.type", "a clip file needs \"type\": \"AnimationClip\"");
        var clip = new AnimationClip { Name = props.TryGetValue("name", out var n) ? ValueCodec.StringValue(n, ctx, "$.name") : defaultName };
        if (props.TryGetValue("loop", out var loop)) clip.Loop = (bool)ValueCodec.Read(loop, typeof(bool), null, ctx, "$.loop")!;
        if (props.TryGetValue("frameRate", out var fr)) clip.FrameRate = Positive(fr, ctx, "$.frameRate");

        // The latest time found in the three kinds of curve, used as the length when the file
        // gives none. Float keys up to 0.4 and six frames at 12 fps give max(0.4, 6 / 12) = 0.5.
        float end = 0f;
        var floats = new List<FloatCurve>();
        var refs = new List<ObjectReferenceCurve>();
        if (props.TryGetValue("curves", out var curves))
        {
            int i = 0;
            foreach (var c in Array(curves, ctx, "$.curves"))
            {
                var curve = ReadCurve(c, ctx, $"$.curves[{i++}]");
                // A curve with an empty key list is kept but adds nothing to the length.
                if (curve.Curve.Keys.Length > 0) end = MathF.Max(end, curve.Curve.Keys[^1].Time);
                floats.Add(curve);
            }
        }
        if (props.TryGetValue("sprites", out var sprites))
        {
            int i = 0;
            foreach (var s in Array(sprites, ctx, "$.sprites"))
            {
                var curve = ReadSprites(s, ctx, $"$.sprites[{i++}]");
                // The last key is the latest one because ReadSprites refuses keys that go back in
                // time.
                if (curve.Keys.Count > 0) end = MathF.Max(end, curve.Keys[^1].Time);
                refs.Add(curve);
            }
        }
        if (props.TryGetValue("frames", out var frames))
        {
            var (curve, fps) = ReadFrames(frames, ctx, "$.frames");
            // Uses the frame count, not the last key's time, so that the last frame gets its full
            // share: four frames at 8 fps have keys at 0, 0.125, 0.25 and 0.375, but end at 0.5.
            end = MathF.Max(end, curve.Keys.Count / fps);
            // An explicit "frameRate" wins; otherwise the frames' rate replaces the clip's
            // default.
            if (!props.ContainsKey("frameRate")) clip.FrameRate = fps;
            refs.Add(curve);
        }
        // A given length wins even when keys lie beyond it. Zero is accepted, and also results
        // when the only keys are at time 0; TimingLength then makes the clip last one second.
        clip.Length = props.TryGetValue("length", out var len) ? NonNegative(len, ctx, "$.length") : end;
        clip.FloatCurves = floats.ToArray();
        clip.ObjectReferenceCurves = refs.ToArray();

        if (props.TryGetValue("events", out var events))
        {
            int i = 0;
            // The file may list events in any order, since AddEvent inserts by time and leaves
            // events of equal time in file order.
            foreach (var e in Array(events, ctx, "$.events")) clip.AddEvent(ReadEvent(e, ctx, $"$.events[{i++}]"));
        }
        return clip;
    }

    /// <summary>
    /// Reads one float curve. The member is looked up before the keys are read, so a wrong property
    /// is reported ahead of a bad key.
    /// </summary>
    static FloatCurve ReadCurve(JsonElement e, ReadContext ctx, string path)
    {
        var p = ValueCodec.Properties(e, ctx, path, "a curve {\"path\", \"component\", \"property\", \"keys\"}", CurveKeys);
        // The two nulls mean there are no defaults: "component" and "property" are both required
        // here.
        var (childPath, type, property) = Target(p, ctx, path, null, null);
        var member = FloatMember.Find(type, property) ?? throw ctx.Error(path + ".property",
            $"{type.Name} has no float, int or bool member '{property}' a curve can drive{MemberHint(type, property)}");
        if (!p.TryGetValue("keys", out var keysEl)) throw ctx.Error(path + ".keys", "a curve needs \"keys\": [[t, v], ...]");
        var keys = new List<Keyframe>();
        int i = 0;
        foreach (var k in Array(keysEl, ctx, path + ".keys"))
        {
            var at = $"{path}.keys[{i++}]";
            keys.Add(ValueCodec.ReadKey(k, ctx, at));
        }
        var curve = new AnimationCurve(keys.ToArray());
        // Without "pre" or "post" the curve keeps the wrap modes it was constructed with.
        if (p.TryGetValue("pre", out var pre)) curve.PreWrap = (CurveWrap)ValueCodec.Read(pre, typeof(CurveWrap), null, ctx, path + ".pre")!;
        if (p.TryGetValue("post", out var post)) curve.PostWrap = (CurveWrap)ValueCodec.Read(post, typeof(CurveWrap), null, ctx, path + ".post")!;
        // The animator puts Source in its warning when the object lacks the curve's target, which
        // leads back to the file and the entry, such as "$.curves[0]".
        return new FloatCurve(childPath, type, property, curve, member) { Source = $"{ctx.File}: {path}" };
    }

    /// <summary>
    /// Reads one curve that swaps object references. The member's own value type decides what kind
    /// of asset the key names are loaded as.
    /// </summary>
    static ObjectReferenceCurve ReadSprites(JsonElement e, ReadContext ctx, string path)
    {
        var p = ValueCodec.Properties(e, ctx, path, "a sprite curve {\"path\", \"component\", \"property\", \"keys\"}", SpriteKeys);
        var (childPath, type, property) = Target(p, ctx, path, null, null);
        var member = ObjectMember(type, property, ctx, path);
        if (!p.TryGetValue("keys", out var keysEl)) throw ctx.Error(path + ".keys", "a sprite curve needs \"keys\": [[t, \"sheet/sprite\"], ...]");
        var keys = new List<ObjectReferenceKeyframe>();
        int i = 0;
        foreach (var k in Array(keysEl, ctx, path + ".keys"))
        {
            var at = $"{path}.keys[{i++}]";
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2) throw ctx.Error(at, "a key is [t, \"sheet/sprite\"] (or [t, null])");
            float t = ValueCodec.Single(k[0], ctx, at + "[0]");
            // Equal times pass; only a step backwards is an error.
            if (keys.Count > 0 && t < keys[^1].Time) throw ctx.Error(at + "[0]", "keys must be in time order");
            // A JSON null becomes a key with no object, so the member is emptied from that time
            // on. A name is loaded right here, and a failure is reported at the key's second
            // element.
            keys.Add(new ObjectReferenceKeyframe(t, k[1].ValueKind == JsonValueKind.Null ? null : Load(member.ValueType, ValueCodec.StringValue(k[1], ctx, at + "[1]"), ctx, at + "[1]")));
        }
        return new ObjectReferenceCurve(childPath, type, property, keys.ToArray(), member) { Source = $"{ctx.File}: {path}" };
    }

    /// <summary>
    /// Builds a sprite curve from a sheet's frames, and returns the fps too because Read needs it
    /// for the length and the frame rate. The curve has at least one key.
    /// </summary>
    static (ObjectReferenceCurve Curve, float Fps) ReadFrames(JsonElement e, ReadContext ctx, string path)
    {
        var p = ValueCodec.Properties(e, ctx, path, "frames {\"sheet\", \"fps\"}", FrameKeys);
        if (!p.TryGetValue("sheet", out var sheetEl)) throw ctx.Error(path + ".sheet", "frames need \"sheet\"");
        var sheetName = ValueCodec.StringValue(sheetEl, ctx, path + ".sheet");
        if (!p.TryGetValue("fps", out var fpsEl)) throw ctx.Error(path + ".fps", "frames need \"fps\"");
        float fps = Positive(fpsEl, ctx, path + ".fps");
        var (childPath, type, property) = Target(p, ctx, path, "SpriteRenderer", "Sprite");
        var member = ObjectMember(type, property, ctx, path);
        var sheet = GeneratedSprites.Sheets.FirstOrDefault(s => s.Name == sheetName)
            ?? throw ctx.Error(path + ".sheet", $"unknown sprite sheet '{sheetName}'{NameSuggestion.Hint(sheetName, GeneratedSprites.Sheets.Select(s => s.Name))}");
        string? prefix = p.TryGetValue("prefix", out var pre) ? ValueCodec.StringValue(pre, ctx, path + ".prefix") : null;
        // The underscore keeps longer words out: "shoot" matches "shoot" and "shoot_0" but not
        // "shooter_0". Names stay in the order the sheet lists them and are not sorted by number.
        var names = sheet.Frames.Select(f => f.Name)
            .Where(n => prefix is null || n == prefix || n.StartsWith(prefix + "_", StringComparison.Ordinal)).ToList();
        // The error points at the prefix when one was given, since the sheet itself was found.
        if (names.Count == 0)
            throw ctx.Error(path + (prefix is null ? ".sheet" : ".prefix"), $"the sheet '{sheetName}' has no frames{(prefix is null ? "" : $" named '{prefix}_N'")}");
        // Dividing by a float keeps the fraction: frame 3 at 12 fps gets time 0.25. Each frame is
        // loaded by its "sheet/frame" name.
        var keys = names.Select((n, i) => new ObjectReferenceKeyframe(i / fps, Load(member.ValueType, sheetName + "/" + n, ctx, path + ".sheet"))).ToArray();
        return (new ObjectReferenceCurve(childPath, type, property, keys, member) { Source = $"{ctx.File}: {path}" }, fps);
    }

    /// <summary>
    /// Reads one event. Parameters left out keep the defaults of AnimationEvent: null for the
    /// string and the object, 0 for the numbers.
    /// </summary>
    static AnimationEvent ReadEvent(JsonElement e, ReadContext ctx, string path)
    {
        var p = ValueCodec.Properties(e, ctx, path, "an event {\"time\", \"function\"}", EventKeys);
        if (!p.TryGetValue("time", out var time)) throw ctx.Error(path + ".time", "an event needs \"time\"");
        if (!p.TryGetValue("function", out var fn)) throw ctx.Error(path + ".function", "an event needs \"function\"");
        var ev = new AnimationEvent
        {
            Time = NonNegative(time, ctx, path + ".time"),
            FunctionName = ValueCodec.StringValue(fn, ctx, path + ".function"),
        };
        // AddEvent refuses an empty name as well, but its exception could not name the file and
        // JSON path.
        if (ev.FunctionName.Length == 0) throw ctx.Error(path + ".function", "the function name is empty");
        if (p.TryGetValue("string", out var s)) ev.StringParameter = ValueCodec.StringValue(s, ctx, path + ".string");
        if (p.TryGetValue("float", out var f)) ev.FloatParameter = ValueCodec.Single(f, ctx, path + ".float");
        if (p.TryGetValue("int", out var i)) ev.IntParameter = (int)ValueCodec.Read(i, typeof(int), null, ctx, path + ".int")!;
        if (p.TryGetValue("object", out var o)) ev.ObjectReferenceParameter = (EngineObject?)ValueCodec.Read(o, typeof(EngineObject), null, ctx, path + ".object");
        return ev;
    }

    /// <summary>(child path, component type, property) of a curve.</summary>
    static (string Path, Type Type, string Property) Target(Dictionary<string, JsonElement> p, ReadContext ctx, string path, string? defaultComponent, string? defaultProperty)
    {
        // An empty path stands for the animator's own object.
        var childPath = p.TryGetValue("path", out var pathEl) ? ValueCodec.StringValue(pathEl, ctx, path + ".path") : "";
        string component = p.TryGetValue("component", out var cEl) ? ValueCodec.StringValue(cEl, ctx, path + ".component")
            : defaultComponent ?? throw ctx.Error(path + ".component", "a curve needs \"component\"");
        string property = p.TryGetValue("property", out var prEl) ? ValueCodec.StringValue(prEl, ctx, path + ".property")
            : defaultProperty ?? throw ctx.Error(path + ".property", "a curve needs \"property\"");
        // GameObject gets its own case because ResolveType is asked for component types only.
        var type = component == "GameObject" ? typeof(GameObject) : ValueCodec.ResolveType(component, typeof(Component), ctx, path + ".component");
        return (childPath, type, property);
    }

    /// <summary>A hint for the member part of "Member.x", keeping the part after the dot.</summary>
    static string MemberHint(Type type, string property)
    {
        // For "LocalPositon.x" only "LocalPositon" is compared with the known names, and ".x" is
        // put back, giving "LocalPosition.x".
        int dot = property.IndexOf('.');
        var name = dot < 0 ? property : property[..dot];
        var closest = NameSuggestion.Closest(name, FloatMember.KnownNames(type));
        return closest is null ? "" : $" (did you mean '{closest}{(dot < 0 ? "" : property[dot..])}'?)";
    }

    /// <summary>
    /// Within this class the method hides the type of the same name, hence the qualified call.
    /// </summary>
    static ObjectMember ObjectMember(Type type, string property, ReadContext ctx, string path) =>
        Engine.Animation.ObjectMember.Find(type, property) ?? throw ctx.Error(path + ".property",
            $"{type.Name} has no object member '{property}' a sprite curve can swap");

    /// <summary>
    /// Loads an asset and turns a ContentException into an error at the JSON path that named it;
    /// other exceptions pass through unchanged.
    /// </summary>
    static EngineObject Load(Type type, string name, ReadContext ctx, string path)
    {
        try
        {
            return (EngineObject)Assets.Load(type, name);
        }
        catch (ContentException ex)
        {
            throw ctx.Error(path, ex.Detail);
        }
    }

    /// <summary>
    /// The kind is checked at the call, before the first element is taken. In this class the name
    /// hides System.Array.
    /// </summary>
    static JsonElement.ArrayEnumerator Array(JsonElement e, ReadContext ctx, string path) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw ctx.Error(path, "expected an array");

    /// <summary>
    /// NaN fails the comparison and infinity fails IsFinite. Zero is refused as well, which lets
    /// ReadFrames and Read divide by the fps.
    /// </summary>
    static float Positive(JsonElement e, ReadContext ctx, string path)
    {
        float v = ValueCodec.Single(e, ctx, path);
        return v > 0f && float.IsFinite(v) ? v : throw ctx.Error(path, "must be a positive number");
    }

    /// <summary>
    /// Like Positive, but zero passes: an event may sit at the very start, and a length may be 0.
    /// </summary>
    static float NonNegative(JsonElement e, ReadContext ctx, string path)
    {
        float v = ValueCodec.Single(e, ctx, path);
        return v >= 0f && float.IsFinite(v) ? v : throw ctx.Error(path, "must be a number of at least 0");
    }
}
