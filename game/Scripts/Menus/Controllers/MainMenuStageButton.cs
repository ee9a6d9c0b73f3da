using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The main menu's way into a stage until the stage selection exists: the selected stage, unless none is selected or
/// it is completed, then the latest available one (the campaign moves on after a landing); the loading kind, a
/// screen capture, then the loading scene on top of the menu.
/// </summary>
public class MainMenuStageButton : Behaviour
{
    /// <summary>How the loading screen presents the stage.</summary>
    public LoadingUI.Type kind = LoadingUI.Type.Objectives;
    /// <summary>Start by itself on the first frame (for the scenes that show the loading screen).</summary>
    public bool startOnFirstFrame;

    protected override void Start()
    {
        if (startOnFirstFrame) StartStage();
    }

    /// <summary>The start button's handler.</summary>
    public void StartStage(UIButton button) => StartStage();

    public void StartStage()
    {
        if (MenuStageSelection.ProcessingStageSelection) return;
        var record = MainController.Progress?.CurrentProgress;
        var scenes = MainController.Scene;
        if (record == null || scenes == null)
        {
            Log.Error("Starting a stage needs the game's progress and scene controller.");
            return;
        }
        var selected = record.GetCurrentLevelInfo();
        bool completed = selected != null && record.GetLevelData(selected.Id) is { Completed: true };
        if ((selected == null || completed) && !record.SelectLatestAvailableStage() && selected == null)
        {
            Log.Error("There is no stage to start.");
            return;
        }
        MenuStageSelection.ProcessingStageSelection = true;
        LoadingUI.LoadingType = kind;
        enter(scenes).Forget();
    }

    static async Task enter(SceneController scenes)
    {
        try
        {
            await ScreenCaptureController.Instance.CaptureScreen(true);
            await scenes.LoadLoadingSceneAsync(LoadSceneMode.Additive);
        }
        catch (Exception ex)
        {
            MenuStageSelection.ProcessingStageSelection = false;
            EngineLog.Exception(ex);
        }
    }
}
