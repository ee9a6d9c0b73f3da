using Engine;
using Engine.Hosting;
using Tarnwick;

namespace Vell;

/// <summary>
/// Starts the stage the command line names (<c>--stage ID</c>) the way the loading screen does: the stage controller
/// loads it, then readies it, and the game is shown once it is ready.
/// </summary>
public class StageStarter : Behaviour
{
    public const string SceneName = "StageStart";

    /// <summary>The stage to start; the command line's when empty.</summary>
    public string StageId = "";

    public StageInfo? Stage { get; private set; }

    protected override void Start()
    {
        string id = string.IsNullOrEmpty(StageId) ? EngineHost.Options.GameOption<StageLaunch>()?.StageId ?? "" : StageId;
        Begin(id).Forget();
    }

    async Task Begin(string id)
    {
        try
        {
            await Load(id);
        }
        catch (Exception ex) when (EngineLog.IsOneLine(ex))
        {
            // A broken content file: its one line names it, once, however often it is met.
            EngineLog.Exception(ex);
        }
        catch (Exception ex)
        {
            Log.Error($"--stage: the stage '{id}' could not be loaded: {ex.Message}");
        }
    }

    /// <summary>A stage started straight away comes with the abilities the stages before it grant, as if flown in order.</summary>
    static void grantEarlierUnlocks(VellGameProgress record, StageInfo stage)
    {
        foreach (var world in StageManager.Instance.Worlds)
            foreach (var earlier in world.StageInfos)
            {
                if (ReferenceEquals(earlier, stage)) return;
                if (earlier.Unlock != StageUnlock.None) record.Unlocks |= earlier.Unlock;
            }
    }

    async Task Load(string id)
    {
        bool endless = id == EndlessStageController.StageId;
        var stage = endless ? EndlessStageController.LoadStageInfo() : StageManager.Instance.FindStage(id);
        if (stage == null)
        {
            Log.Error($"--stage: there is no stage '{id}'.");
            return;
        }
        Stage = stage;
        FirstStageTiming.MarkPlay();
        var record = MainController.Progress?.CurrentProgress;
        if (record != null) record.VolatileData.EndlessMode = endless;
        if (record != null && !endless)
        {
            var world = StageManager.Instance.WorldForStage(stage);
            record.LastSelectedWorldIndex = world != null ? StageManager.Instance.IndexOf(world) : 0;
            record.LastSelectedLevelId = stage.Id;
            grantEarlierUnlocks(record, stage);
        }
        var controller = StageController.GetOrCreate();
        controller.ResetProgress();
        await controller.LoadLevel(stage);
        // No loading screen leaves here, so its last step is taken once the stage is ready: the game is shown, on the
        // in-game controls (unless the stage hands them over itself, after its tutorial).
        GameControllerBase.RunOnGameReady(() =>
        {
            FirstStageTiming.MarkReady();
            if (controller.CurrentStage.OrNull() is not { ShowUIOnReady: false } && !DialogueBase.AnyOpen)
                Tarnwick.Controls.InputController.Instance.OrNull()?.SwitchToActionMap(Tarnwick.Controls.ActionMap.InGame);
            MainController.Game.OrNull()?.SetGameShown();
            FirstStageTiming.MarkShown();
        });
        // A stage may bring its own controller (the endless one registers when its stage is activated).
        (StageController.Instance.OrNull() ?? controller).StageReady();
    }
}
