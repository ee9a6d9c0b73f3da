/*
 * Serves controllers and clips by name from the files under the content root. RegisterLoaders
 * gives Content a load and an existence callback for each kind; both resolve the name through
 * FindFile, which builds the name index when needed. LoadController and LoadClip then parse the
 * file and hand out the same shared object for as long as it is alive. The index and the loaded
 * objects are static and last until Reset, though the index is also rebuilt when the content root
 * changes.
 */
using Engine.Serialization;
using Assets = Engine.ContentSystem.Content;

namespace Engine.Animation;

/// <summary>
/// Finds and caches controllers (<c>animation/**/*.controller.json</c>) and clips (<c>*.clip.json</c>) under the
/// content root, by path under <c>animation/</c> without the suffix ("enemies/turret") or by a file name no
/// other file of that kind shares ("turret"). Every load through <see cref="Engine.ContentSystem.Content"/> and
/// every {"asset": ...} field of those types comes here.
/// </summary>
internal static class AnimationContent
{
    /// <summary>
    /// Ends in a slash because Add cuts exactly this many characters off the front of a file path.
    /// </summary>
    internal const string Folder = "animation/";
    const string ControllerExt = ".controller.json", ClipExt = ".clip.json";

    /// <summary>
    /// The root the two name lists were built for; null means they must be built at the next
    /// lookup.
    /// </summary>
    static string? indexedRoot;
    /// <summary>
    /// From each name to the files that answer to it. More than one file makes the name ambiguous,
    /// and FindFile then finds nothing.
    /// </summary>
    static readonly Dictionary<string, List<string>> controllerFiles = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<string>> clipFiles = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by file, not by the name asked for, so that all names of one file lead to the same
    /// object.
    /// </summary>
    static readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    [EngineStartup(StartupPhase.BeforeFirstScene)]
    internal static void RegisterLoaders()
    {
        // The first callback loads and gives null for an unknown or ambiguous name; the second
        // only consults the index and reads no file.
        Assets.RegisterLoader(name => FindFile(controllerFiles, name) is { } f ? LoadController(f) : null,
            name => FindFile(controllerFiles, name) is not null);
        Assets.RegisterLoader(name => FindFile(clipFiles, name) is { } f ? LoadClip(f) : null,
            name => FindFile(clipFiles, name) is not null);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        indexedRoot = null;
        controllerFiles.Clear();
        clipFiles.Clear();
        controllers.Clear();
        clips.Clear();
    }

    /// <summary>The clip a controller names, or an error at that JSON path.</summary>
    internal static AnimationClip ClipFor(string name, ReadContext ctx, string path)
    {
        // Needed here because the next line reads the list directly, without going through
        // FindFile.
        EnsureIndex();
        // FindFile gives null for ambiguous and unknown names alike, so the ambiguous case is told
        // apart first and its files are listed.
        if (clipFiles.TryGetValue(name, out var files) && files.Count > 1)
            throw ctx.Error(path, $"'{name}' names {files.Count} clips ({string.Join(", ", files)}); use the path under animation/");
        var file = FindFile(clipFiles, name)
            ?? throw ctx.Error(path, $"unknown clip '{name}'{NameSuggestion.Hint(name, clipFiles.Keys)}");
        return LoadClip(file);
    }

    static string? FindFile(Dictionary<string, List<string>> files, string name)
    {
        EnsureIndex();
        return files.TryGetValue(name, out var list) && list.Count == 1 ? list[0] : null;
    }

    static void EnsureIndex()
    {
        var root = Assets.Index.Root;
        if (indexedRoot == root) return;
        // Set before the folder is checked, so a root without one is not examined at every lookup.
        // Files added later under the same root stay unseen until Reset.
        indexedRoot = root;
        controllerFiles.Clear();
        clipFiles.Clear();
        var folder = Path.Combine(root, Folder);
        if (root.Length == 0 || !Directory.Exists(folder)) return;
        // Forward slashes and ordinal order make names and error messages the same whatever order
        // the file system returns.
        var found = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        foreach (var file in found)
        {
            if (file.EndsWith(ControllerExt, StringComparison.Ordinal)) Add(controllerFiles, file, ControllerExt);
            else if (file.EndsWith(ClipExt, StringComparison.Ordinal)) Add(clipFiles, file, ClipExt);
        }
    }

    /// <summary>
    /// "animation/enemies/turret.clip.json" is entered as "enemies/turret", "turret" and
    /// "animation/enemies/turret".
    /// </summary>
    static void Add(Dictionary<string, List<string>> files, string file, string ext)
    {
        var address = file[Folder.Length..^ext.Length];
        var bare = address[(address.LastIndexOf('/') + 1)..];
        // A file directly in the folder has the same address and bare name; without Distinct it
        // would be listed twice and look ambiguous.
        foreach (var key in new[] { address, bare, file[..^ext.Length] }.Distinct())
        {
            if (!files.TryGetValue(key, out var list)) files[key] = list = new List<string>();
            list.Add(file);
        }
    }

    static AnimatorController LoadController(string file)
    {
        // A destroyed controller is not handed out again: the file is read anew and the entry
        // replaced.
        if (controllers.TryGetValue(file, out var cached) && cached.IsAlive) return cached;
        var c = AnimatorControllerFile.Read(file, ReadText(file), StemOf(file, ControllerExt));
        controllers[file] = c;
        return c;
    }

    static AnimationClip LoadClip(string file)
    {
        if (clips.TryGetValue(file, out var cached) && cached.IsAlive) return cached;
        var clip = AnimationClipFile.Read(file, ReadText(file), StemOf(file, ClipExt));
        clips[file] = clip;
        return clip;
    }

    /// <summary>
    /// The file name without folders and suffix, used as the asset's default name.
    /// </summary>
    static string StemOf(string file, string ext)
    {
        var name = file[..^ext.Length];
        return name[(name.LastIndexOf('/') + 1)..];
    }

    /// <summary>
    /// The root is set by now, since the file paths passed here come from the index.
    /// </summary>
    static string ReadText(string file) => Assets.ReadFileText(Path.Combine(indexedRoot!, file), file);
}
