namespace Vell;

/// <summary>A stage of the campaign, identified by its id and numbered from its order.</summary>
public class StageInfo
{
    public string Id = "";
    public int Order;
    public bool IsHidden;
    public StageInfo? HiddenStage;
    public StageInfo? NextStage;
    public StageUnlock Unlock = StageUnlock.None;
    public List<StageObjective> Objectives = new();
}
