using Engine;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// The stage's bridge between the run and its presentation: it feeds the in-game display with fuel, armour and
/// ammunition every frame once the game is ready (also while paused and after the run), runs the results sequence,
/// opens the pause panel on a pause and resumes on the application's return as the rules say.
/// </summary>
public class UIController : Behaviour
{
    public InGameUI? InGameUI;
    public Character? Character;
    /// <summary>The results screen, which also serves as the pause panel.</summary>
    public FinishedUI? FinishedUI;
    public PauseMenu? PauseMenu;

    GameController? subscribedGame;
    ICoreService? subscribedCore;
    readonly Action<bool, PauseEventType> pauseListener;
    readonly OnSystemStateChangedDelegate systemStateListener;

    public UIController()
    {
        pauseListener = onPause;
        systemStateListener = onSystemStateChange;
    }

    public bool FinishedShown { get; private set; }

    /// <summary>The pause panel is open.</summary>
    public bool PausePanelShown { get; private set; }

    bool PanelActive => FinishedUI != null && FinishedUI.GameObject.ActiveSelf;

    protected override void Awake()
    {
        Enabled = false;
        GameControllerBase.RunOnGameReady(() =>
        {
            if (IsAlive) Enabled = true;
        });
    }

    protected override void Start()
    {
        subscribedGame = MainController.Game;
        if (subscribedGame != null) subscribedGame.OnPauseGame.AddListener(pauseListener);
        if (PlatformServices.Instance != null)
        {
            subscribedCore = PlatformServices.Core;
            subscribedCore.OnSystemStateChanged += systemStateListener;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedCore != null) subscribedCore.OnSystemStateChanged -= systemStateListener;
        if (subscribedGame) subscribedGame!.OnPauseGame.RemoveListener(pauseListener);
    }

    Character? Pilot => Character != null ? Character : MainController.Game.OrNull()?.PlayerCharacter;

    protected override void Update()
    {
        UpdateCharacter(true);
        UpdateCompanion(false);
    }

    /// <summary>The fuel and health gauges from the pilot's jetpack and armour, normalised.</summary>
    public void UpdateCharacter(bool animated)
    {
        var pilot = Pilot;
        if (InGameUI == null || pilot == null) return;
        var jet = pilot.CurrentJetPack;
        var armour = pilot.CurrentArmor;
        InGameUI.SetFuelAndHealth(jet != null ? jet.FuelNormalized : 0f, armour != null ? armour.ArmorNormalized : 0f, animated);
    }

    /// <summary>The ammunition display from the companion.</summary>
    public void UpdateCompanion(bool animated)
    {
        var companion = Pilot.OrNull()?.Companion;
        if (InGameUI == null || companion == null) return;
        InGameUI.SetBullets(companion.WeaponMode, false, 0, 0, 0f);
    }

    public void SetSteering(Side direction)
    {
    }

    public void Hide(bool animated)
    {
        if (InGameUI != null) InGameUI.Hide(animated);
    }

    public void Show(bool animated)
    {
        if (InGameUI != null) InGameUI.Show(animated);
    }

    /// <summary>Shows the results of a finished run, then its coins and buttons.</summary>
    public void ShowFinishedUI()
    {
        FinishedShown = true;
        if (FinishedUI != null) FinishedUI.ShowFullfilledObjects(finishedUIdidShowObjectives);
        else finishedUIdidShowObjectives();
    }

    public void finishedUIdidShowObjectives()
    {
        if (InGameUI != null) InGameUI.ShowCollectedCoins();
        if (FinishedUI != null) FinishedUI.ShowCTAs();
        MainController.Progress?.StopCurrentSession();
    }

    /// <summary>Opens the pause panel, unless the pause did not come from the pause button while the game was not
    /// yet shown, or the results screen is already open.</summary>
    public void onPause(bool paused, PauseEventType kind)
    {
        if (!paused) return;
        if (kind != PauseEventType.Default && !GameControllerBase.GameShown) return;
        if (PanelActive) return;
        PausePanelShown = true;
        if (FinishedUI == null) return;
        FinishedUI.ShowFullfilledObjects(null);
        FinishedUI.ShowCTAs();
    }

    /// <summary>Back in the foreground: a run paused without the panel resumes; one with the panel open waits.</summary>
    public void onSystemStateChange(SystemState previous, SystemState state)
    {
        if (state != SystemState.Active || !GameControllerBase.GameStarted || PanelActive) return;
        if (GameControllerBase.Paused) MainController.Game.OrNull()?.Unpause();
    }

    /// <summary>Closes the pause panel and resumes the run on the in-game controls.</summary>
    public void HidePauseMenu()
    {
        PausePanelShown = false;
        if (FinishedUI != null && !FinishedShown) FinishedUI.GameObject.SetActive(false);
        if (PauseMenu != null) PauseMenu.Hide();
        var game = MainController.Game;
        if (game == null || !GameControllerBase.Paused) return;
        InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.InGame);
        game.WillUnpause();
        game.Unpause();
    }
}
