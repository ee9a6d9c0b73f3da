using Engine.ContentSystem;

namespace Engine.InputSystem.Actions;

/// <summary>
/// The content's input action files by name: "Game" (or "input/Game") is content/input/Game.inputactions.json.
/// Each file is read once per run; scene fields name one as { "asset": "Game" }.
/// </summary>
public static class InputActionAssets
{
    static readonly Dictionary<string, InputActionAsset> cache = new(StringComparer.Ordinal);

    /// <summary>The asset, or null when there is no such file; a malformed file throws, naming the file and JSON path.</summary>
    public static InputActionAsset? Find(string name)
    {
        var file = FileOf(name);
        if (file is null) return null;
        if (cache.TryGetValue(file, out var cached) && cached.IsAlive) return cached;
        var full = Path.Combine(Content.Root, file);
        if (!File.Exists(full)) return null;
        var asset = InputActionAssetReader.Read(Content.ReadFileText(full, file), file);
        asset.Name = Path.GetFileName(file)[..^InputActionAsset.FileExtension.Length];
        cache[file] = asset;
        return asset;
    }

    public static InputActionAsset Load(string name) =>
        Find(name) ?? throw new Serialization.ContentException($"unknown input actions '{name}' (no {FileOf(name) ?? name} in the content)");

    /// <summary>Every input action file of the content, by name.</summary>
    public static IEnumerable<string> Names()
    {
        var folder = Path.Combine(Content.Root, InputActionAsset.Folder);
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        return Directory.GetFiles(folder, "*" + InputActionAsset.FileExtension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')[..^InputActionAsset.FileExtension.Length])
            .OrderBy(n => n, StringComparer.Ordinal);
    }

    /// <summary>The content-relative file for a name, or null for a name that could leave the input folder.</summary>
    static string? FileOf(string name)
    {
        if (name.StartsWith(InputActionAsset.Folder + "/", StringComparison.Ordinal)) name = name[(InputActionAsset.Folder.Length + 1)..];
        if (name.Length == 0 || name.Contains("..") || name.Contains('\\') || name.Contains(':') || Path.IsPathRooted(name)) return null;
        return InputActionAsset.Folder + "/" + name + InputActionAsset.FileExtension;
    }

    internal static void RegisterLoader() =>
        Content.RegisterLoader(Find, name => FileOf(name) is { } f && File.Exists(Path.Combine(Content.Root, f)));

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset() => cache.Clear();
}
