/*
 * Turns JSON text into an SfxRecipe or a MusicRecipe, stopping at the first thing that is wrong.
 * Both readers parse through SoundJson, reject unknown keys, check the type field, then read
 * values with their defaults and ranges. Rules that span several fields, such as loop against
 * envelope or track against instrument, come after the fields they depend on. Note patterns are
 * only checked here and stay as text in the recipe.
 */
using System.Text.Json;

namespace Engine.ContentSystem.Procedural;

/// <summary>
/// Reads <c>*.sfx.json</c> and <c>*.music.json</c> recipes, strictly: unknown keys, wrong types, values out of
/// range and unknown notes or instruments are errors naming the file and the JSON path, e.g. "tracks[1].bars[3]".
/// <code>
/// { "type": "Sfx", "name": "coin", "wave": "square", "frequency": 880, "slide": 2, "sustain": 0.04, "decay": 0.12, "variants": 3 }
/// { "type": "Sfx", "name": "hum", "wave": "noise", "frequency": 420, "lowpass": 1400, "sustain": 1.2, "loop": true }
/// { "type": "Music", "name": "menu", "bpm": 110, "bars": 8, "loopStartBar": 0, "loopEndBar": 8,
///   "instruments": { "lead": { "wave": "triangle", "decay": 0.2 }, "kick": { "wave": "noise", "decay": 0.08 } },
///   "tracks": [ { "instrument": "lead", "bars": ["C4 . E4 . G4 - E4 ."] }, { "instrument": "kick", "bars": ["x . . . x . . ."] } ] }
/// </code>
/// </summary>
public static class SoundRecipeFile
{
    /// <summary>
    /// A key that ReadSfx reads must also be listed here, or Keys rejects the file before the value
    /// is looked at.
    /// </summary>
    static readonly string[] SfxKeys =
    {
        "type", "name", "wave", "frequency", "slide", "deltaSlide", "vibrato", "vibratoSpeed", "duty", "dutySweep",
        "attack", "sustain", "punch", "decay", "release", "lowpass", "lowpassSweep", "highpass", "highpassSweep",
        "arpeggio", "arpeggioAt", "repeat", "volume", "seed", "variants", "pitchSpread", "loop",
    };
    /// <summary>
    /// Keys that a looping effect may not contain. Sustain is not among them because it sets the
    /// loop's length.
    /// </summary>
    static readonly string[] EnvelopeKeys = { "attack", "punch", "decay", "release" };
    static readonly string[] MusicKeys = { "type", "name", "bpm", "bars", "loopStartBar", "loopEndBar", "instruments", "tracks" };
    static readonly string[] InstrumentKeys = { "wave", "attack", "decay", "sustain", "release", "volume", "duty", "lowpass", "frequency", "slide" };
    static readonly string[] TrackKeys = { "instrument", "bars", "volume", "pan" };

    public static SfxRecipe ReadSfx(string file, string json)
    {
        var j = new SoundJson(file);
        // The document can be disposed on return because the recipe holds only numbers, enum
        // values and strings taken out of it, no JsonElement.
        using var doc = SoundJson.Parse(file, json);
        var root = doc.RootElement;
        // Keys runs before the type check, so a music file passed here usually fails on a key such
        // as "bpm" rather than on its type.
        j.Keys(root, "", SfxKeys);
        Type(j, root, "Sfx");
        var r = new SfxRecipe
        {
            Name = Name(j, root),
            Wave = Wave(j, root, ""),
            Frequency = j.Number(root, "frequency", "", 440f, 1f, 24000f),
            Slide = j.Number(root, "slide", "", 0f, -100f, 100f),
            DeltaSlide = j.Number(root, "deltaSlide", "", 0f, -1000f, 1000f),
            Vibrato = j.Number(root, "vibrato", "", 0f, 0f, 24f),
            VibratoSpeed = j.Number(root, "vibratoSpeed", "", 6f, 0f, 100f),
            Duty = j.Number(root, "duty", "", 0.5f, 0f, 1f),
            DutySweep = j.Number(root, "dutySweep", "", 0f, -10f, 10f),
            Attack = j.Number(root, "attack", "", 0f, 0f, 10f),
            Sustain = j.Number(root, "sustain", "", 0.1f, 0f, 10f),
            Punch = j.Number(root, "punch", "", 0f, 0f, 1f),
            Decay = j.Number(root, "decay", "", 0.2f, 0f, 10f),
            Release = j.Number(root, "release", "", 0f, 0f, 10f),
            Lowpass = j.Number(root, "lowpass", "", 0f, 0f, 24000f),
            LowpassSweep = j.Number(root, "lowpassSweep", "", 0f, -20f, 20f),
            Highpass = j.Number(root, "highpass", "", 0f, 0f, 24000f),
            HighpassSweep = j.Number(root, "highpassSweep", "", 0f, -20f, 20f),
            Arpeggio = j.Number(root, "arpeggio", "", 0f, -48f, 48f),
            ArpeggioAt = j.Number(root, "arpeggioAt", "", 0.05f, 0f, 10f),
            Repeat = j.Number(root, "repeat", "", 0f, 0f, 10f),
            Volume = j.Number(root, "volume", "", 0.5f, 0f, 1f),
            Seed = j.Int(root, "seed", "", 1),
            Variants = j.Int(root, "variants", "", 1, 1, 16),
            PitchSpread = j.Number(root, "pitchSpread", "", 1f, 0f, 12f),
            Loop = j.Bool(root, "loop", "", false),
        };
        if (r.Loop)
        {
            // Presence is what counts, not the value: "attack": 0 in a loop is refused too. The
            // defaults filled in above do no harm, since Length ignores them for a loop.
            foreach (var key in EnvelopeKeys)
                if (root.TryGetProperty(key, out _)) throw j.Error(key, "a loop has no envelope (its length is its sustain)");
            if (r.Sustain <= 0f) throw j.Error("sustain", "a loop needs a length (sustain above 0)");
        }
        // With every time left out the length is 0.1 + 0.2 = 0.3 seconds, so a one-shot gets here
        // only by setting both sustain and decay to 0 without an attack or release.
        if (r.Length <= 0f) throw j.Error("", "the sound has no length (attack + sustain + decay + release is 0)");
        return r;
    }

    public static MusicRecipe ReadMusic(string file, string json)
    {
        var j = new SoundJson(file);
        using var doc = SoundJson.Parse(file, json);
        var root = doc.RootElement;
        j.Keys(root, "", MusicKeys);
        Type(j, root, "Music");
        var r = new MusicRecipe
        {
            Name = Name(j, root),
            Bpm = j.Number(root, "bpm", "", 120f, 20f, 400f),
            Bars = j.Int(root, "bars", "", 1, 1, 256),
        };
        // These two are read after the initializer because their limits come from values already
        // read. With 8 bars the start may be 0 to 7; a start of 4 then allows an end of 5 to 8.
        // The end is exclusive and defaults to the last bar's end, so the loop always spans at
        // least one bar.
        r.LoopStartBar = j.Int(root, "loopStartBar", "", 0, 0, r.Bars - 1);
        r.LoopEndBar = j.Int(root, "loopEndBar", "", r.Bars, r.LoopStartBar + 1, r.Bars);

        // Instruments are read before tracks, whatever their order in the file, so that each
        // track's instrument name can be looked up.
        if (!root.TryGetProperty("instruments", out var instruments)) throw j.Error("instruments", "missing");
        j.Object(instruments, "instruments");
        foreach (var p in instruments.EnumerateObject())
        {
            string at = "instruments." + p.Name;
            var el = p.Value;
            j.Keys(el, at, InstrumentKeys);
            // Sustain is a level from 0 to 1 here, while in an effect it is a time in seconds.
            r.Instruments[p.Name] = new MusicInstrument
            {
                Wave = Wave(j, el, at),
                Attack = j.Number(el, "attack", at, 0.005f, 0f, 10f),
                Decay = j.Number(el, "decay", at, 0.1f, 0f, 10f),
                Sustain = j.Number(el, "sustain", at, 0.6f, 0f, 1f),
                Release = j.Number(el, "release", at, 0.05f, 0f, 10f),
                Volume = j.Number(el, "volume", at, 0.5f, 0f, 1f),
                Duty = j.Number(el, "duty", at, 0.5f, 0f, 1f),
                Lowpass = j.Number(el, "lowpass", at, 0f, 0f, 24000f),
                Frequency = j.Number(el, "frequency", at, 220f, 1f, 24000f),
                Slide = j.Number(el, "slide", at, 0f, -100f, 100f),
            };
        }

        if (!root.TryGetProperty("tracks", out var tracks)) throw j.Error("tracks", "missing");
        if (tracks.ValueKind != JsonValueKind.Array) throw j.Error("tracks", "expected an array");
        int t = 0;
        foreach (var el in tracks.EnumerateArray())
        {
            // The index moves on as the path is built, so paths count tracks from 0.
            string at = $"tracks[{t++}]";
            j.Keys(el, at, TrackKeys);
            var track = new MusicTrack
            {
                Instrument = j.String(el, "instrument", at),
                Volume = j.Number(el, "volume", at, 1f, 0f, 4f),
                Pan = j.Number(el, "pan", at, 0f, -1f, 1f),
            };
            // Names must match exactly, and the error lists the instruments that do exist.
            if (!r.Instruments.ContainsKey(track.Instrument))
                throw j.Error(at + ".instrument", $"no instrument '{track.Instrument}' (have: {string.Join(", ", r.Instruments.Keys)})");
            if (!el.TryGetProperty("bars", out var bars)) throw j.Error(at + ".bars", "missing");
            if (bars.ValueKind != JsonValueKind.Array) throw j.Error(at + ".bars", "expected an array of patterns");
            var list = new List<string>();
            int b = 0;
            foreach (var bar in bars.EnumerateArray())
            {
                string barAt = $"{at}.bars[{b++}]";
                if (bar.ValueKind != JsonValueKind.String) throw j.Error(barAt, "expected a pattern string");
                var pattern = bar.GetString()!;
                CheckPattern(j, barAt, pattern);
                list.Add(pattern);
            }
            if (list.Count == 0) throw j.Error(at + ".bars", "needs at least one pattern");
            // A track may have fewer patterns than the piece has bars, but not more.
            if (list.Count > r.Bars) throw j.Error(at + ".bars", $"{list.Count} patterns for {r.Bars} bars");
            track.Bars = list.ToArray();
            r.Tracks.Add(track);
        }
        return r;
    }

    /// <summary>
    /// Checks one bar's steps, which are separated by spaces: a note name, "x", "." for silence or
    /// "-" to hold. "C4 . E4 . G4 - E4 ." has 8 steps and passes. Nothing is returned, as the
    /// caller stores the pattern text itself.
    /// </summary>
    static void CheckPattern(SoundJson j, string at, string pattern)
    {
        // Runs of spaces count as one separator, so patterns can be lined up in columns without
        // adding steps. A tab does not separate and ends up inside a step, which then fails as a
        // note.
        var steps = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (steps.Length == 0) throw j.Error(at, "an empty pattern (use \".\" for a silent step)");
        if (steps.Length > 64) throw j.Error(at, $"{steps.Length} steps; at most 64 fit a bar");
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            if (s is "." or "x") continue;
            if (s == "-")
            {
                // Each bar is checked alone, so a note cannot be held over from the previous bar
                // by opening with "-".
                if (i == 0) throw j.Error(at, "a pattern cannot start with '-' (nothing to hold)");
                continue;
            }
            // The sequencer's own parser decides what a note is, so this check accepts the same
            // names as that parser. The frequency is thrown away. Steps are numbered from 1 in the
            // message, unlike the bar index in the path.
            if (!MusicSequencer.TryNoteFrequency(s, out _))
                throw j.Error(at, $"step {i + 1}: '{s}' is not a note (like C4, F#3 or Bb2), 'x', '.' or '-'");
        }
    }

    /// <summary>
    /// The type field is required and compared with case, so "sfx" is not accepted for "Sfx".
    /// </summary>
    static void Type(SoundJson j, JsonElement root, string expected)
    {
        var type = j.String(root, "type", "");
        if (type != expected) throw j.Error("type", $"expected \"{expected}\", got \"{type}\"");
    }

    static string Name(SoundJson j, JsonElement root)
    {
        var name = j.String(root, "name", "");
        if (name.Length == 0 || name.Contains('/') || name.Contains(':')) throw j.Error("name", "a sound needs a name without '/' or ':'");
        return name;
    }

    static SoundWave Wave(SoundJson j, JsonElement el, string at)
    {
        // Only a missing wave means square; a null or a number goes on to String and fails there.
        if (!el.TryGetProperty("wave", out _)) return SoundWave.Square;
        var w = j.String(el, "wave", at);
        return w switch
        {
            "square" => SoundWave.Square,
            "saw" => SoundWave.Saw,
            "sine" => SoundWave.Sine,
            "triangle" => SoundWave.Triangle,
            "noise" => SoundWave.Noise,
            _ => throw j.Error(SoundJson.Join(at, "wave"), $"unknown wave \"{w}\" (square, saw, sine, triangle or noise)"),
        };
    }
}
