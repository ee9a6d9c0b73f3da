using Engine.ContentSystem.Procedural;

namespace Engine.Audio;

/// <summary>
/// Finds sounds, music, WAV files and mixers under the content root's <c>audio</c> folder, by address:
/// "sfx/coin" is <c>audio/sfx/coin.sfx.json</c> (or <c>.music.json</c>, or <c>.wav</c>), "sfx/coin:2" its third
/// pitch variant; "Master" is <c>audio/mixers/Master.mixer.json</c> and "Master/Music" a group in it. Recipes are
/// rendered at first load and cached until the host stops. A broken file fails its load with a message that
/// names the file.
/// </summary>
public static class AudioContent
{
    const string SfxExt = ".sfx.json", MusicExt = ".music.json", WavExt = ".wav", MixerExt = ".mixer.json";
    const int MaxRecipeBytes = 1024 * 1024;

    static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AudioMixer> mixers = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Exception> brokenMixers = new(StringComparer.Ordinal);
    static readonly HashSet<string> mixersLoading = new(StringComparer.Ordinal);

    static string Root => Path.Combine(Engine.ContentSystem.Content.Root, "audio");

    [EngineStartup(StartupPhase.BeforeFirstScene)]
    internal static void RegisterLoaders()
    {
        Engine.ContentSystem.Content.RegisterLoader(FindClip, name => ClipFile(name, out _) is not null);
        Engine.ContentSystem.Content.RegisterLoader(FindMixer, name => MixerFile(name) is not null);
        Engine.ContentSystem.Content.RegisterLoader(FindGroup, name => MixerFile(name.Split('/')[0]) is not null);
        LoadProjectMixers();
    }

    /// <summary>The mixers the project lists load at start, so their parameters can be set before a scene names them.</summary>
    static void LoadProjectMixers()
    {
        foreach (var name in ProjectSettings.Current.Mixers)
        {
            try
            {
                if (FindMixer(name) is null) EngineLog.Error($"project.json: mixers: there is no audio/mixers/{name}.mixer.json");
            }
            catch (FormatException ex)
            {
                // A mixer routed into a broken one fails with that one's error, which is logged once.
                EngineLog.Exception(ex);
            }
        }
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        clips.Clear();
        mixers.Clear();
        brokenMixers.Clear();
        mixersLoading.Clear();
    }

    /// <summary>A clip by address; null when no file has that address. Throws <see cref="SoundFormatException"/> or <see cref="AudioFormatException"/> for a broken one.</summary>
    public static AudioClip? FindClip(string address)
    {
        if (clips.TryGetValue(address, out var cached)) return cached;
        var file = ClipFile(address, out int variant);
        if (file is null) return null;
        var relative = Path.GetRelativePath(Path.GetDirectoryName(Root)!, file).Replace('\\', '/');
        var bytes = ReadBounded(file, relative, file.EndsWith(WavExt, StringComparison.Ordinal) ? WavFile.MaxBytes : MaxRecipeBytes);
        AudioClip clip;
        if (file.EndsWith(WavExt, StringComparison.Ordinal))
        {
            try
            {
                clip = WavFile.Read(address, bytes);
            }
            catch (AudioFormatException ex)
            {
                throw new AudioFormatException($"{relative}: {ex.Message}", ex);
            }
        }
        else if (file.EndsWith(MusicExt, StringComparison.Ordinal))
        {
            var recipe = SoundRecipeFile.ReadMusic(relative, System.Text.Encoding.UTF8.GetString(bytes));
            CheckName(relative, recipe.Name, MusicExt);
            var data = Rendered(bytes, 0, () => MusicSequencer.Render(recipe));
            clip = AudioClip.Create(address, data.Length / 2, 2, MusicSequencer.SampleRate, data);
        }
        else
        {
            var recipe = SoundRecipeFile.ReadSfx(relative, System.Text.Encoding.UTF8.GetString(bytes));
            CheckName(relative, recipe.Name, SfxExt);
            if (variant >= recipe.Variants) return null;
            var data = Rendered(bytes, variant, () => SfxSynth.Render(recipe, variant));
            clip = AudioClip.Create(address, data.Length, 1, SfxSynth.SampleRate, data);
        }
        clips[address] = clip;
        return clip;
    }

    // Rendering is a pure function of the recipe's text, so its samples outlive the engine's restarts (a test run
    // starts hundreds of engines over the same content); the clip copies them, so sharing the array is safe.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Recipe, int Variant), float[]> renders = new();

    static float[] Rendered(byte[] recipe, int variant, Func<float[]> render)
    {
        var key = (Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(recipe)), variant);
        if (renders.TryGetValue(key, out var samples)) return samples;
        samples = render();
        renders[key] = samples;
        return samples;
    }

    /// <summary>Every variant of an effect ("sfx/coin", "sfx/coin:1", ...), for random-pitch sets.</summary>
    public static AudioClip[] Variants(string address)
    {
        var list = new List<AudioClip>();
        if (FindClip(address) is { } first) list.Add(first);
        for (int i = 1; i < 16 && FindClip($"{address}:{i}") is { } v; i++) list.Add(v);
        return list.ToArray();
    }

    static void CheckName(string file, string name, string ext)
    {
        var expected = Path.GetFileName(file)[..^ext.Length];
        if (name != expected) throw new SoundFormatException(file, $"name: \"{name}\" differs from the file name \"{expected}\"");
    }

    static string? ClipFile(string address, out int variant)
    {
        variant = 0;
        int colon = address.LastIndexOf(':');
        var path = address;
        if (colon > 0 && int.TryParse(address.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out variant))
            path = address[..colon];
        if (!SafeAddress(path)) return null;
        foreach (var ext in variant > 0 ? new[] { SfxExt } : new[] { SfxExt, MusicExt, WavExt })
        {
            var file = Path.Combine(Root, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>Addresses are relative paths of plain names: no rooted paths, no "..", nothing outside the audio folder.</summary>
    static bool SafeAddress(string path)
    {
        if (path.Length == 0 || path.Length > 200 || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            foreach (char c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or ' ' or '.')) return false;
        }
        return true;
    }

    /// <summary>A regular file of at most <paramref name="max"/> bytes; anything else (a pipe, a device) is refused without waiting on it.</summary>
    static byte[] ReadBounded(string file, string relative, int max)
    {
        var info = new FileInfo(file);
        if (info.Length > max) throw new AudioFormatException($"{relative}: the file is {info.Length} bytes; at most {max} are read");
        try
        {
            return Storage.BoundedFile.ReadAllBytes(file, max);
        }
        catch (Storage.UnreadableFileException ex)
        {
            throw new AudioFormatException($"{relative}: {ex.Reason}", ex);
        }
    }

    // ---- mixers ---------------------------------------------------------------------------------

    static string? MixerFile(string name)
    {
        if (!SafeAddress(name) || name.Contains('/')) return null;
        var file = Path.Combine(Root, "mixers", name + MixerExt);
        return File.Exists(file) ? file : null;
    }

    /// <summary>A mixer by name, loaded (with the mixer it routes into) and given buses on first use.</summary>
    public static AudioMixer? FindMixer(string name)
    {
        if (mixers.TryGetValue(name, out var cached)) return cached;
        // A broken mixer is read once: every later use fails with the same error.
        if (brokenMixers.TryGetValue(name, out var broken)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(broken);
        var file = MixerFile(name);
        if (file is null) return null;
        var relative = "audio/mixers/" + name + MixerExt;
        if (!mixersLoading.Add(name)) throw new SoundFormatException(relative, "output: the mixer routes into itself");
        try
        {
            var json = System.Text.Encoding.UTF8.GetString(ReadBounded(file, relative, MaxRecipeBytes));
            var (mixer, defaults) = AudioMixerFile.Read(relative, json, FindGroup);
            if (mixer.Name != name) throw new SoundFormatException(relative, $"name: \"{mixer.Name}\" differs from the file name \"{name}\"");
            AudioSystem.Current?.AddMixer(mixer, defaults);
            mixers[name] = mixer;
            return mixer;
        }
        catch (FormatException ex)
        {
            brokenMixers[name] = ex;
            throw;
        }
        finally
        {
            mixersLoading.Remove(name);
        }
    }

    /// <summary>"Mixer/Group", or "Mixer" for its root group.</summary>
    public static AudioMixerGroup? FindGroup(string address)
    {
        int slash = address.IndexOf('/');
        var mixer = FindMixer(slash < 0 ? address : address[..slash]);
        if (mixer is null) return null;
        return slash < 0 ? mixer.Groups[0] : mixer.FindGroup(address[(slash + 1)..]);
    }

    /// <summary>Loads every sound, music piece, WAV file and mixer under the audio folder once and returns one line
    /// per file that fails, "path: message" (the content check).</summary>
    public static IReadOnlyList<string> CheckAll()
    {
        var failures = new List<string>();
        if (!Directory.Exists(Root)) return failures;
        foreach (var file in Directory.GetFiles(Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            try
            {
                if (rel.EndsWith(MixerExt, StringComparison.Ordinal) && rel.StartsWith("mixers/", StringComparison.Ordinal))
                    FindMixer(rel["mixers/".Length..^MixerExt.Length]);
                else if (rel.EndsWith(SfxExt, StringComparison.Ordinal)) Variants(rel[..^SfxExt.Length]);
                else if (rel.EndsWith(MusicExt, StringComparison.Ordinal)) FindClip(rel[..^MusicExt.Length]);
                else if (rel.EndsWith(WavExt, StringComparison.Ordinal)) FindClip(rel[..^WavExt.Length])?.LoadAudioData();
            }
            catch (Exception ex) when (ex is FormatException or AudioFormatException or IOException)
            {
                failures.Add(ex.Message.StartsWith("audio/", StringComparison.Ordinal) ? ex.Message : $"audio/{rel}: {ex.Message}");
            }
        }
        return failures;
    }
}
