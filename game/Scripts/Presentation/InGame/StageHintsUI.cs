using System.Globalization;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The display's lines about what the stage asks, shown while the display is: how many of the energy cells that
/// unlock the finish are taken (when the finish needs any), and the run time against a timed objective. The texts
/// are made when the stage is ready, so the frames of a run make none.
/// </summary>
public class StageHintsUI : Behaviour
{
    public const string EnergyCellsTerm = "ui/hud/energy_cells";
    public const string FinishUnlockedTerm = "ui/hud/finish_unlocked";
    public const string RunTimeTerm = "ui/hud/run_time";
    public const string RunTimeOverTerm = "ui/hud/run_time_over";

    public InGameUI? display;
    public TextLabel? energyCellsLabel;
    public TextLabel? runTimeLabel;

    LandingPlatform? finish;
    string[] cellTexts = [];
    string[] timeTexts = [];
    string timeOverText = "";
    int shownCells = -1, shownSeconds = -1;
    bool prepared;

    /// <summary>The energy cells the finish needed when the stage became ready; 0 when it needs none.</summary>
    public int EnergyCells { get; private set; }

    /// <summary>The seconds of the stage's timed objective; 0 when it has none.</summary>
    public int TimeLimit { get; private set; }

    protected override void Awake()
    {
        hide();
        GameControllerBase.RunOnGameReady(() =>
        {
            if (IsAlive) prepare();
        });
    }

    void prepare()
    {
        prepared = true;
        var stage = StageController.Instance.OrNull()?.CurrentStage.OrNull();
        finish = stage != null ? stage.FinishPlatform.OrNull() : null;
        EnergyCells = finish != null ? finish.requiredEnergyCells.Count : 0;
        cellTexts = new string[EnergyCells + 1];
        string cells = Localization.Translate(EnergyCellsTerm);
        for (int taken = 0; taken < EnergyCells; taken++) cellTexts[taken] = string.Format(CultureInfo.InvariantCulture, cells, taken, EnergyCells);
        if (EnergyCells > 0) cellTexts[EnergyCells] = Localization.Translate(FinishUnlockedTerm);

        TimeLimit = 0;
        var info = stage != null ? stage.StageInfo : null;
        if (info != null)
            foreach (var objective in info.Objectives)
                if (objective.ObjectiveType == ObjectiveType.TimeAttack && objective.Value > 0f) TimeLimit = (int)MathF.Ceiling(objective.Value);
        timeTexts = new string[TimeLimit + 1];
        string time = Localization.Translate(RunTimeTerm);
        for (int s = 0; s <= TimeLimit && TimeLimit > 0; s++) timeTexts[s] = string.Format(CultureInfo.InvariantCulture, time, Clock(s), Clock(TimeLimit));
        timeOverText = TimeLimit > 0 ? string.Format(CultureInfo.InvariantCulture, Localization.Translate(RunTimeOverTerm), Clock(TimeLimit)) : "";
    }

    /// <summary>Whole seconds as "m:ss": every second of a run under ten minutes has a text of the same length.</summary>
    public static string Clock(int seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");

    protected override void Update()
    {
        bool shown = prepared && GameControllerBase.GameShown && (display == null || display.Visible);
        if (!shown)
        {
            hide();
            return;
        }
        if (energyCellsLabel != null && EnergyCells > 0)
        {
            int taken = EnergyCells - Math.Min(EnergyCells, finish != null ? finish.requiredEnergyCells.Count : 0);
            if (taken != shownCells)
            {
                shownCells = taken;
                energyCellsLabel.Text = cellTexts[taken];
            }
            if (!energyCellsLabel.GameObject.ActiveSelf) energyCellsLabel.GameObject.SetActive(true);
        }
        if (runTimeLabel != null && TimeLimit > 0)
        {
            var game = MainController.Game.OrNull();
            int seconds = game != null ? (int)game.RunTime : 0;
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                runTimeLabel.Text = seconds <= TimeLimit ? timeTexts[seconds] : timeOverText;
            }
            if (!runTimeLabel.GameObject.ActiveSelf) runTimeLabel.GameObject.SetActive(true);
        }
    }

    /// <summary>The line shown now about the energy cells, or null while it is hidden.</summary>
    public string? EnergyCellsText => energyCellsLabel != null && energyCellsLabel.GameObject.ActiveInHierarchy ? energyCellsLabel.Text : null;

    /// <summary>The line shown now about the run time, or null while it is hidden.</summary>
    public string? RunTimeText => runTimeLabel != null && runTimeLabel.GameObject.ActiveInHierarchy ? runTimeLabel.Text : null;

    void hide()
    {
        if (energyCellsLabel != null && energyCellsLabel.GameObject.ActiveSelf) energyCellsLabel.GameObject.SetActive(false);
        if (runTimeLabel != null && runTimeLabel.GameObject.ActiveSelf) runTimeLabel.GameObject.SetActive(false);
    }
}
