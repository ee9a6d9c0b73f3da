namespace Vell;

/// <summary>A world of the campaign: its position in the stage manager's list and its stages in order.</summary>
public class WorldInfo
{
    public int Order;
    public List<StageInfo> Stages = new();

    public StageInfo? GetStage(string? id) => Stages.Find(s => s.Id == id);
}
