using Engine;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// Asks the difficulty question (<see cref="GameController.SwitchDifficulty"/>) when the player starts its stage from
/// the briefing and has never chosen a difficulty: "Keep" (or dismissing the question) stores the difficulty played
/// now and hands the run to the in-game controls; "Change" stores the other one and starts the stage again in it.
/// Until the player answers, the setting keeps its default. A stage entered any other way (a retry, the command line)
/// asks nothing.
/// </summary>
public class DifficultyQuestionTrigger : Behaviour
{
    readonly Action onBriefingLeft;
    bool playedHard;

    public DifficultyQuestionTrigger() => onBriefingLeft = Ask;

    /// <summary>The question was asked in this stage.</summary>
    public bool Asked { get; private set; }

    /// <summary>Whether the player has not yet chosen a difficulty.</summary>
    public static bool IsDue
    {
        get
        {
            var settings = MainController.Settings;
            return settings != null && !settings.IsSet(SettingsController.GetKeyForSetting(GameSetting.HardMode));
        }
    }

    protected override void OnEnable() => LoadingUI.BriefingLeft += onBriefingLeft;

    protected override void OnDisable() => LoadingUI.BriefingLeft -= onBriefingLeft;

    /// <summary>Shows the question over the shown stage, on the interface controls, unless it is not due.</summary>
    public void Ask()
    {
        var game = MainController.Game;
        var settings = MainController.Settings;
        if (game == null || settings == null || !IsDue || GameControllerBase.GameStarted) return;
        Asked = true;
        playedHard = settings.HardMode;
        InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.UI);
        game.SwitchDifficulty(Kept, !playedHard, skipConfirm: false);
    }

    void Kept()
    {
        MainController.Settings?.SetBool(GameSetting.HardMode, playedHard);
        if (GameControllerBase.GameShown) InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.InGame);
    }
}
