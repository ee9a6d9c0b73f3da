/*
 * Runs a mode screen whose button handlers each start an async task, wait for the progress
 * controller and only then open a follow-up menu or load the game scene. The handlers don't wait
 * for the outcome, and a missing controller throws inside the task, not in the button's call.
 */
using Engine;
using Tarnwick;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>A mode screen: a new or continued game, the stage choice, the upgrades, or an endless run.</summary>
public class MenuModeMain : NavigationScreenTweened
{
    public const string text_new_game = "NEW GAME";
    public const string text_continue_game = "CONTINUE GAME";

    public NavigationScreenButton? StartGameButton;
    public NavigationScreenButton? LevelSelectButton;
    public NavigationScreenButton? UpgradeButton;
    public string GameSceneName = "";
    public GameType GameType;

    protected override void Start()
    {
        base.Start();
        setTitle().Forget();
    }

    async Task setTitle()
    {
        var progress = await controller().GetProgress((int)GameType);
        // The screen may be destroyed during the wait, hence IsAlive. Null progress gives "NEW
        // GAME"; both titles are literal text, so localisation is off.
        if (IsAlive && StartGameButton != null) StartGameButton.SetTitle(progress != null ? text_continue_game : text_new_game, localized: false);
    }

    static ProgressController controller() => MainController.Progress ?? throw new InvalidOperationException("The mode screen needs the progress controller.");

    public void SelectStage() => followAfterProgress(LevelSelectButton).Forget();

    public void Upgrade() => followAfterProgress(UpgradeButton).Forget();

    async Task followAfterProgress(NavigationScreenButton? button)
    {
        await controller().GetProgress(0);
        if (IsAlive && button != null) FollowUpMenu(button);
    }

    public void StartGame() => start(endless: false).Forget();

    public void StartEndless() => start(endless: true).Forget();

    async Task start(bool endless)
    {
        var progress = await controller().GetProgress(0);
        if (progress == null) return;
        // Stored before the load is requested, so the mode is already set when the new scene
        // starts.
        progress.VolatileData.EndlessMode = endless;
        _ = SceneManager.LoadScene(GameSceneName, LoadSceneMode.Single);
    }
}
