/*
 * Turns a mixer's JSON text into an AudioMixer and a flat array of its default parameter values.
 * Read builds the groups first, because exposed names and snapshot keys are resolved against them
 * by Parameter, and resolves the output last through the caller's callback. AddGroup walks the
 * tree depth first and appends three values per group, so a group's index also fixes where its
 * values lie in the defaults and in every snapshot. An entry that breaks a rule throws, so the
 * caller gets no half-read mixer.
 */
using System.Text.Json;
using Engine.Audio.Mixing;
using Engine.ContentSystem.Procedural;

namespace Engine.Audio;

/// <summary>
/// Reads <c>audio/mixers/NAME.mixer.json</c>. Group keys: "volume" (dB, 0), "lowpass" (Hz, 22000 = off),
/// "reverbWet" (dB, -80 = off), "children". Exposed names and snapshot keys name "Group.parameter". The first
/// snapshot is the one the mixer starts in; a snapshot sets what it names and leaves the rest at the defaults.
/// <code>
/// { "type": "AudioMixer", "name": "Master", "groups": { "Master": { "children": { "Music": {}, "FX": {} } } },
///   "exposed": { "VolumeMaster": "Master.volume", "VolumeMusic": "Music.volume", "VolumeFX": "FX.volume" },
///   "snapshots": { "Default": { "FX.lowpass": 22000 }, "Pause": { "FX.lowpass": 900, "FX.volume": -6 } },
///   "output": "Other/Group" }
/// </code>
/// </summary>
internal static class AudioMixerFile
{
    static readonly string[] RootKeys = { "type", "name", "groups", "exposed", "snapshots", "output" };
    static readonly string[] GroupKeys = { "volume", "lowpass", "reverbWet", "children" };

    public static (AudioMixer Mixer, float[] Defaults) Read(string file, string json, Func<string, AudioMixerGroup?> findOutput)
    {
        var j = new SoundJson(file);
        using var doc = SoundJson.Parse(file, json);
        var root = doc.RootElement;
        j.Keys(root, "", RootKeys);
        var type = j.String(root, "type", "");
        if (type != "AudioMixer") throw j.Error("type", $"expected \"AudioMixer\", got \"{type}\"");
        var name = j.String(root, "name", "");
        var mixer = new AudioMixer(name);

        if (!root.TryGetProperty("groups", out var groups)) throw j.Error("groups", "missing");
        j.Object(groups, "groups");
        if (groups.EnumerateObject().Count() != 1) throw j.Error("groups", "needs exactly one root group");
        var defaults = new List<float>();
        // Runs once, given the count check above. The root gets index 0, the group
        // AudioContent.FindGroup returns for a bare mixer name.
        foreach (var g in groups.EnumerateObject()) AddGroup(j, mixer, g.Name, g.Value, null, "groups." + g.Name, defaults);
        var values = defaults.ToArray();
        // Must come before any AddSnapshot: it sizes the mixer's arrays, and the first snapshot is
        // copied into them.
        mixer.SetDefaults(values);

        if (root.TryGetProperty("exposed", out var exposed))
        {
            j.Object(exposed, "exposed");
            foreach (var p in exposed.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw j.Error("exposed." + p.Name, "expected \"Group.parameter\"");
                mixer.Expose(p.Name, Parameter(j, mixer, p.Value.GetString()!, "exposed." + p.Name));
            }
        }

        if (root.TryGetProperty("snapshots", out var snapshots))
        {
            j.Object(snapshots, "snapshots");
            foreach (var s in snapshots.EnumerateObject())
            {
                string at = "snapshots." + s.Name;
                j.Object(s.Value, at);
                // Each snapshot gets its own copy, so parameters it doesn't name stay at the
                // defaults and its edits don't reach the shared array.
                var snapshot = (float[])values.Clone();
                foreach (var p in s.Value.EnumerateObject())
                {
                    int index = Parameter(j, mixer, p.Name, at + "." + p.Name);
                    // The same range as the group's own value.
                    var (min, max) = p.Name.EndsWith(".lowpass", StringComparison.Ordinal) ? (10f, 24000f) : (-80f, 20f);
                    snapshot[index] = j.Number(s.Value, p.Name, at, 0f, min, max);
                }
                mixer.AddSnapshot(s.Name, snapshot);
            }
        }
        // Without snapshots in the file, one holding the defaults is added, so CurrentSnapshot is
        // set after every load.
        if (mixer.Snapshots.Count == 0) mixer.AddSnapshot("Snapshot", (float[])values.Clone());

        if (root.TryGetProperty("output", out var output))
        {
            if (output.ValueKind != JsonValueKind.String) throw j.Error("output", "expected \"Mixer/Group\"");
            var address = output.GetString()!;
            // When AudioContent loads the mixer, this callback may load the other mixer too; a
            // route that leads back here throws from there.
            mixer.OutputAudioMixerGroup = findOutput(address) ?? throw j.Error("output", $"no mixer group '{address}'");
        }
        // The mixer keeps this same array as its Defaults, so a caller that changes it also
        // changes how written levels are offset.
        return (mixer, values);
    }

    /// <summary>
    /// Adds one group and then its subtree, so parents precede their children in the group list.
    /// </summary>
    static void AddGroup(SoundJson j, AudioMixer mixer, string name, JsonElement el, AudioMixerGroup? parent, string at, List<float> defaults)
    {
        j.Keys(el, at, GroupKeys);
        // Both characters are separators: '/' in "Mixer/Group" addresses, '.' in "Group.parameter"
        // keys.
        if (name.Length == 0 || name.Contains('/') || name.Contains('.')) throw j.Error(at, "a group needs a name without '/' or '.'");
        // Names must be unique in the whole tree, not just among siblings, because lookups use the
        // bare name.
        if (mixer.FindGroup(name) is not null) throw j.Error(at, $"a second group named '{name}'");
        var group = mixer.AddGroup(name, parent);
        // These three adds must follow the numeric order of BusParameter and come before the
        // children are visited. The group at index 2 then fills slots 6 to 8, as ParameterIndex
        // expects.
        defaults.Add(j.Number(el, "volume", at, 0f, -80f, 20f));
        defaults.Add(j.Number(el, "lowpass", at, 22000f, 10f, 24000f));
        defaults.Add(j.Number(el, "reverbWet", at, -80f, -80f, 20f));
        if (!el.TryGetProperty("children", out var children)) return;
        j.Object(children, at + ".children");
        foreach (var c in children.EnumerateObject()) AddGroup(j, mixer, c.Name, c.Value, group, at + ".children." + c.Name, defaults);
    }

    static int Parameter(SoundJson j, AudioMixer mixer, string key, string at)
    {
        // "Music.volume" splits at 5 into "Music" and "volume"; a key with no dot, or with nothing
        // before it, finds no group and is refused.
        int dot = key.LastIndexOf('.');
        var group = dot > 0 ? mixer.FindGroup(key[..dot]) : null;
        if (group is null) throw j.Error(at, $"'{key}' names no group (groups: {string.Join(", ", mixer.Groups.Select(g => g.Name))})");
        BusParameter p = key[(dot + 1)..] switch
        {
            "volume" => BusParameter.Volume,
            "lowpass" => BusParameter.Lowpass,
            "reverbWet" => BusParameter.ReverbWet,
            var other => throw j.Error(at, $"unknown parameter '{other}' (volume, lowpass or reverbWet)"),
        };
        return AudioMixer.ParameterIndex(group.Index, p);
    }
}
