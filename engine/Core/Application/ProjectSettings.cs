using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Project-wide settings read from content/project.json. Parsing is strict: an unknown key, a wrong type or an
/// inconsistent value fails with the file name and the JSON path. Keys left out keep the defaults below.
/// </summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;

    public static ProjectSettings Current { get; internal set; } = new();

    /// <summary>The window title and product name; without a project file, the name of the program that runs.</summary>
    public string Product = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Game";
    public string Version = "1.0.0";
    public PlatformKind Platform = PlatformKind.Android;
    public Vector2Int ScreenSize = new(1920, 1080);
    public string StartScene = "";
    public List<string> Scenes = new();
    public string[] Layers = DefaultLayers();
    public List<string> Tags = new() { "Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController" };
    public List<string> SortingLayers = new() { "Default" };
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 0.3333f;

    public Vector2 Gravity = new(0f, -9.81f);
    public bool QueriesHitTriggers = true;
    public bool QueriesStartInColliders = true;
    public int VelocityIterations = 8;
    public int PositionIterations = 3;
    /// <summary>Row i has bit j set when layers i and j collide; symmetric.</summary>
    public uint[] CollisionMatrix = FullMatrix();

    public List<string> Quality = new() { "Default" };
    public string Input = "";
    public List<string> Mixers = new();

    /// <summary>The index of the named layer, or -1 (also for "", which names no layer).</summary>
    public int LayerIndex(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Layers.Length; i++)
            if (string.Equals(Layers[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int TagIndex(string name) => Tags.IndexOf(name);

    /// <summary>A sorting layer's id is its position in draw order, so ids of earlier layers draw first.</summary>
    public int SortingLayerIndex(string name) => SortingLayers.IndexOf(name);

    /// <summary>The draw order of a sorting layer id; an unknown id draws as the Default layer.</summary>
    public int SortingLayerOrder(int id)
    {
        if (id >= 0 && id < SortingLayers.Count) return id;
        return Math.Max(0, SortingLayers.IndexOf("Default"));
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset() => Current = new();

    public static ProjectSettings Load(string path) => Parse(File.ReadAllText(path), path);

    public static ProjectSettings Parse(string json, string fileNameForErrors)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, options);
        }
        catch (JsonException ex)
        {
            throw new FormatException(
                $"{fileNameForErrors}: invalid JSON at line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}: {ex.Message}", ex);
        }

        using (document)
            return new ProjectSettingsParser(fileNameForErrors).Read(document.RootElement);
    }

    static string[] DefaultLayers()
    {
        var layers = new string[LayerCount];
        Array.Fill(layers, "");
        layers[0] = "Default"; layers[1] = "TransparentFX"; layers[2] = "IgnoreRaycast"; layers[4] = "Water"; layers[5] = "UI";
        return layers;
    }

    static uint[] FullMatrix()
    {
        var rows = new uint[LayerCount];
        Array.Fill(rows, uint.MaxValue);
        return rows;
    }
}
