namespace Vell;

/// <summary>The worlds of the campaign in order.</summary>
public class StageManager
{
    static StageManager? instance;

    public List<WorldInfo> Worlds = new();

    /// <summary>The campaign in use; an empty one until one is set.</summary>
    public static StageManager Instance
    {
        get => instance ??= new StageManager();
        set => instance = value;
    }

    public StageInfo? GetStage(int worldIndex, string? stageId) =>
        worldIndex >= 0 && worldIndex < Worlds.Count ? Worlds[worldIndex].GetStage(stageId) : null;

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    public static void ResetStatics() => instance = null;
}
