using Engine;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// The stage's bridge between the run and its presentation: it feeds the in-game display with fuel, armour and
/// ammunition every frame once the game is ready (also while paused and after the run), runs the results sequence
/// (the objectives, then a card per collected part, then the coin total and the calls to action), opens the same
/// clipboard as the pause screen on a pause and resumes on the application's return as the rules say.
/// </summary>
public class UIController : Behaviour
{
    public InGameUI? InGameUI;
    public Character? Character;
    /// <summary>The results screen, which also serves as the pause panel.</summary>
    public FinishedUI? FinishedUI;
    /// <summary>The control settings of the pause, on the clipboard's settings page; optional.</summary>
    public PauseMenu? PauseMenu;
    /// <summary>The cards of the parts collected in the run, shown after the objectives; optional.</summary>
    public ItemCollectionOverlay? ItemCollectionOverlay;
    /// <summary>The end of an endless try; set by the endless stage.</summary>
    public EndlessGameOverUI? EndlessGameOverUI;

    GameController? subscribedGame;
    ICoreService? subscribedCore;
    readonly Action<bool, PauseEventType> pauseListener;
    readonly OnSystemStateChangedDelegate systemStateListener;
    readonly Action overlayCompleted;
    readonly Action<UpgradePartCollectableInfo> willShowCollectable;

    public UIController()
    {
        pauseListener = onPause;
        systemStateListener = onSystemStateChange;
        overlayCompleted = itemCollectionOverlayCompleted;
        willShowCollectable = info => InGameUI.OrNull()?.ConfirmCollectable(info);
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
        InGameUI.SetBullets(companion.WeaponMode, companion.Reloading, companion.CurrentBullets, companion.MaxBullets, companion.ReloadProgress);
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

    /// <summary>Shows the results of a finished run, then its collected parts, its coins and buttons.</summary>
    public void ShowFinishedUI()
    {
        FinishedShown = true;
        if (FinishedUI != null) FinishedUI.ShowFullfilledObjects(finishedUIdidShowObjectives);
        else finishedUIdidShowObjectives();
    }

    /// <summary>The objectives are presented: the cards of the run's parts follow.</summary>
    public void finishedUIdidShowObjectives()
    {
        if (ItemCollectionOverlay == null)
        {
            itemCollectionOverlayCompleted();
            return;
        }
        ItemCollectionOverlay.GameObject.SetActive(true);
        ItemCollectionOverlay.ShowForCurrentSession(overlayCompleted, willShowCollectable);
    }

    void itemCollectionOverlayCompleted()
    {
        if (ItemCollectionOverlay != null) ItemCollectionOverlay.GameObject.SetActive(false);
        if (InGameUI != null) InGameUI.ShowCollectedCoins();
        if (FinishedUI != null) FinishedUI.ShowCTAs();
        MainController.Progress?.StopCurrentSession();
    }

    /// <summary>Opens the pause screen, unless the pause did not come from the pause button while the game was not
    /// yet shown, or the results are already open; an unpause closes it.</summary>
    public void onPause(bool paused, PauseEventType kind)
    {
        if (!paused)
        {
            if (PausePanelShown && FinishedUI != null && FinishedUI.IsPauseMenu && PanelActive) FinishedUI.CloseAtOnce();
            PausePanelShown = false;
            return;
        }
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

    /// <summary>
    /// Resumes at once from the pause screen on the in-game controls (the keys and buttons that pause resume this
    /// way; the clipboard's own Resume slides it away first): through the control settings' own hide while they are
    /// shown, else by closing the clipboard; nothing while a notification (the difficulty question) is up.
    /// </summary>
    public void HidePauseMenu()
    {
        if (Tarnwick.Notifications.NotificationController.IsNotificationShown) return;
        if (PauseMenu != null && PauseMenu.State == Tarnwick.Navigation.MenuState.Shown && PauseMenu.GameObject.ActiveInHierarchy)
        {
            PauseMenu.Hide();
            return;
        }
        if (FinishedUI != null && PanelActive && FinishedUI.IsPauseMenu) FinishedUI.CloseAtOnce();
        PausePanelShown = false;
        var game = MainController.Game;
        if (game == null || !GameControllerBase.Paused) return;
        InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.InGame);
        game.WillUnpause();
        game.Unpause();
    }
}
