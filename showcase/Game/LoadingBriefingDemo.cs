using Engine;
using Vell;

namespace Showcase;

/// <summary>
/// Opens the loading screen's briefing without the menu: on its first frame it starts the selected stage (else the
/// latest open one) the way the stage selection does.
/// </summary>
public class LoadingBriefingDemo : Behaviour
{
    protected override void Start()
    {
        var record = MainController.Progress?.CurrentProgress;
        if (record == null)
        {
            Tarnwick.Log.Error("The briefing scene needs the game's progress; start-up made none.");
            return;
        }
        if (record.GetCurrentLevelInfo() == null && !record.SelectLatestAvailableStage())
        {
            Tarnwick.Log.Error("There is no stage to brief.");
            return;
        }
        var stage = record.GetCurrentLevelInfo()!;
        var world = StageManager.Instance.WorldForStage(stage);
        if (world != null) MenuStageSelection.StageSelected(world, stage);
    }
}
