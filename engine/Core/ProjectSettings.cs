/*
 * Keeps project-wide defaults in one mutable instance reached through Current, which can be
 * replaced only from inside the engine assembly; scene activation looks a scene's name up in
 * Scenes to get its build index.
 */
namespace Engine;

/// <summary>Project-wide settings read from content/project.json.</summary>
public sealed class ProjectSettings
{
    public static ProjectSettings Current { get; internal set; } = new();

    public string Product = "Vell";
    public string Version = "1.0.0";
    public string StartScene = "";
    public List<string> Scenes = new();
    public string[] Layers = DefaultLayers();
    public List<string> Tags = new() { "Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController" };
    public List<string> SortingLayers = new() { "Default" };
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 0.3333f;

    /// <summary>
    /// Fills all 32 slots, so a layer without a name is an empty string and never null.
    /// </summary>
    static string[] DefaultLayers()
    {
        var layers = new string[32];
        Array.Fill(layers, "");
        layers[0] = "Default"; layers[1] = "TransparentFX"; layers[2] = "IgnoreRaycast"; layers[4] = "Water"; layers[5] = "UI";
        return layers;
    }
}
