using System.Collections;
using Engine;
using Engine.ContentSystem;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// The in-game display of a stage. On its first frame it loads the equipped jetpack's panel (template "ui/" + the
/// jetpack's id) and places it under itself; it shows and hides that panel with the touch controls, passes the fuel,
/// armour and ammunition to it, turns each collected object into a flying copy (fuel and repairs to the panel's
/// gauges, the rest into the backpack; copies are parked per kind and reused), shows the failed panel after a death,
/// fills the hold-to-skip circle, counts the run's coins into the wallet total on the results screen and reports the
/// orientation of its rect. <see cref="Current"/> is the enabled display.
/// </summary>
public class InGameUI : Behaviour
{
    public const string PanelAddressPrefix = "ui/";
    public const string DefaultJetpackId = "jetpack_basic";

    public static InGameUI? Current { get; private set; }

    public event Action<InterfaceOrientation>? OnInterfaceOrientationChange;

    /// <summary>The canvas the flying copies are drawn on, and the backpack that receives coins, parts and cells.</summary>
    public Canvas? collectableCanvas;
    public BackpackUI? backpackUI;
    /// <summary>Where parked copies wait, inactive.</summary>
    public RectTransform? collectablesContainer;
    public UIUpgradePartCollectable? upgradePartCollectablePrefab;
    public UICurrencyCollectable? coinCollectablePrefab;
    public UIFuelCollectable? fuelCollectablePrefab;
    public UIRepairCollectable? repairCollectablePrefab;
    public UIEnergyCellCollectable? energyCellCollectablePrefab;
    /// <summary>The wallet total shown on the results screen.</summary>
    public UIAnimatedTMProCounter? totalCoinCounter;
    /// <summary>The touch-control display, shown and hidden with the panel; optional.</summary>
    public GameObject? ControlsUI;
    /// <summary>The two stick displays; the one on the steering side steers, the other aims.</summary>
    public DualStickUI? leftStickUI, rightStickUI;
    /// <summary>The touch area whose input the panel's steering display shows; optional.</summary>
    public TouchAreaControls? steeringInput;
    public GaugeBarMultiColor? DistanceGauge;
    public CanvasChangeReporter? canvasChangeReporter;
    /// <summary>The failed panel, shown on top after a death, and its line that says why the run failed.</summary>
    public CanvasGroup? canvasGroupFailed;
    public TextLabel? failedReasonLabel;
    /// <summary>The hold-to-skip indicator and its radial circle.</summary>
    public GameObject? skip;
    public Image? skipCircle;
    public bool sendFirstOrientationCallback;

    JetpackUI? jetpackUI;
    Routine? setFuelAndHealthCoroutine, skiptTween;
    InterfaceOrientation previousOrientation = InterfaceOrientation.Unknown;
    System.Numerics.Vector2 lastSize;
    float pendingFuel, pendingHealth;
    bool pendingAnimated;
    readonly Action<float> skipStep;
    readonly Action switchWeapon, reload;
    readonly Action<System.Numerics.Vector2, System.Numerics.Vector2> onSteeringInput;
    TouchAreaControls? subscribedSteering;
    InputController? subscribedInput;
    readonly Action<ActionMap> onActionMap;
    readonly Action<UICollectable> cache;
    readonly Dictionary<Type, Queue<UICollectable>> collectablesCache = new();
    Camera? mainCamera;

    public InGameUI()
    {
        skipStep = t =>
        {
            if (skipCircle != null) skipCircle.FillAmount = t;
        };
        switchWeapon = () => MainController.Game.OrNull()?.PlayerCharacter.OrNull()?.SwitchWeapon();
        reload = () => { };
        onSteeringInput = (value, _) => SetSteering(value);
        cache = Park;
        onActionMap = keepActions;
    }

    /// <summary>The loaded jetpack panel; null until its load completes.</summary>
    public JetpackUI? JetpackPanel => jetpackUI;

    public Side SteeringSide { get; private set; }
    /// <summary>Whether the display was last shown rather than hidden.</summary>
    public bool Visible { get; private set; } = true;
    public bool FailedShown { get; private set; }
    /// <summary>The last fuel and armour fractions passed in.</summary>
    public float Fuel { get; private set; }
    public float Health { get; private set; }
    /// <summary>The coins of the run so far.</summary>
    public int CollectedCoins => MainController.Progress?.CurrentProgress?.CurrentSession?.Coins ?? 0;

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        var steering = subscribedSteering.OrNull();
        if (steering != null) steering.OnInput.RemoveListener(onSteeringInput);
        var input = subscribedInput.OrNull();
        if (input != null) input.ActionMapChanged -= onActionMap;
    }

    protected override void Start()
    {
        if (steeringInput != null)
        {
            subscribedSteering = steeringInput;
            steeringInput.OnInput.AddListener(onSteeringInput);
        }
        var input = MainController.Instance.OrNull()?.InputController.OrNull();
        if (input != null)
        {
            subscribedInput = input;
            input.ActionMapChanged += onActionMap;
            keepActions(input.CurrentActionMap);
        }
        var (item, _) = EquipmentManager.Instance.GetEquippedItem<JetpackItem>();
        var id = item != null && !string.IsNullOrEmpty(item.Id) ? item.Id : DefaultJetpackId;
        var address = PanelAddressPrefix + id;
        if (!Content.Exists(address))
        {
            EngineLog.Warning($"The jetpack '{id}' has no display panel '{address}'; showing the default panel.");
            address = PanelAddressPrefix + DefaultJetpackId;
        }
        Content.LoadAsync<GameObject>(address).Completed += PanelLoaded;
    }

    void PanelLoaded(ContentHandle<GameObject> handle)
    {
        if (!IsAlive || handle.Asset == null) return;
        var instance = Instantiate(handle.Asset, Transform, worldPositionStays: false);
        instance.SetActive(true);
        var panel = instance.GetComponent<JetpackUI>();
        if (panel == null)
        {
            EngineLog.Error($"The display panel '{handle.Address}' has no Vell.JetpackUI on its root.");
            return;
        }
        panel.SetCanvasChangeReporter(canvasChangeReporter);
        panel.SwitchWeaponMode += switchWeapon;
        panel.Reload += reload;
        jetpackUI = panel;
    }

    protected override void Update()
    {
        var rect = Transform as RectTransform;
        var size = rect != null ? rect.Rect.Size : new System.Numerics.Vector2(Screen.Width, Screen.Height);
        if (size.Equals(lastSize)) return;
        lastSize = size;
        OnSizeChanged(size.X, size.Y);
    }

    /// <summary>The orientation of a rect of this size: horizontal when wider than high; raised when it changes (or
    /// the first time, with <see cref="sendFirstOrientationCallback"/>).</summary>
    public void OnSizeChanged(float width, float height)
    {
        var now = width > height ? InterfaceOrientation.Horizontal : InterfaceOrientation.Vertical;
        if (now == previousOrientation && !sendFirstOrientationCallback) return;
        sendFirstOrientationCallback = false;
        previousOrientation = now;
        OnInterfaceOrientationChange?.Invoke(now);
    }

    public InterfaceOrientation Orientation => previousOrientation;

    /// <summary>The stick display of that side steers, the other aims.</summary>
    public void SetSteeringSide(Side side)
    {
        SteeringSide = side;
        if (leftStickUI != null) leftStickUI.SetSteeringStick(side == Side.Left);
        if (rightStickUI != null) rightStickUI.SetSteeringStick(side == Side.Right);
    }

    /// <summary>A steering value (x direction, y thrust) to the panel's steering display, once the panel exists.</summary>
    public void SetSteering(System.Numerics.Vector2 steering)
    {
        if (jetpackUI != null && jetpackUI.SteeringUI != null) jetpackUI.SteeringUI.SetSteering(steering);
    }

    /// <summary>Shows the panel and the touch controls at the end of the frame, or once the panel has loaded.</summary>
    public void Show(bool animated)
    {
        Visible = true;
        StartRoutine(ShowRoutine(animated));
    }

    IEnumerator ShowRoutine(bool animated)
    {
        bool missing;
        do
        {
            missing = jetpackUI == null;
            yield return Wait.EndOfFrame;
        }
        while (missing);
        jetpackUI!.Show(animated);
        if (ControlsUI != null) ControlsUI.SetActive(true);
    }

    public void Hide(bool animated)
    {
        Visible = false;
        if (jetpackUI != null) jetpackUI.Hide(animated);
        if (ControlsUI != null) ControlsUI.SetActive(false);
    }

    /// <summary>Fuel and armour fractions to the panel's gauges; before the panel has loaded, the last values of the
    /// frame wait for it.</summary>
    public void SetFuelAndHealth(float fuel, float health, bool animated)
    {
        Fuel = fuel;
        Health = health;
        if (setFuelAndHealthCoroutine != null) StopRoutine(setFuelAndHealthCoroutine);
        setFuelAndHealthCoroutine = null;
        if (jetpackUI != null)
        {
            ApplyFuelAndHealth(fuel, health, animated);
            return;
        }
        (pendingFuel, pendingHealth, pendingAnimated) = (fuel, health, animated);
        setFuelAndHealthCoroutine = StartRoutine(WaitForPanel());
    }

    IEnumerator WaitForPanel()
    {
        while (jetpackUI == null) yield return Wait.EndOfFrame;
        setFuelAndHealthCoroutine = null;
        ApplyFuelAndHealth(pendingFuel, pendingHealth, pendingAnimated);
    }

    void ApplyFuelAndHealth(float fuel, float health, bool animated)
    {
        if (jetpackUI!.FuelIndicator != null) jetpackUI.FuelIndicator.SetValue(fuel, animated);
        if (jetpackUI.DamageIndicator != null) jetpackUI.DamageIndicator.SetValue(health, animated);
    }

    /// <summary>The companion's ammunition to the panel's strips (nothing before the panel, or for a companion
    /// without a firing mode).</summary>
    public void SetBullets(WeaponMode weaponMode, bool reloading, int current, int max, float reloadProgress)
    {
        if (weaponMode == WeaponMode.None || jetpackUI == null || jetpackUI.AmmoUI == null) return;
        jetpackUI.AmmoUI.SetBullets(weaponMode, reloading, current, max, reloadProgress);
    }

    /// <summary>The results screen's wallet total, first as it was before the run (the run's coins are already banked).</summary>
    public void ShowCollectedCoins()
    {
        if (totalCoinCounter == null) return;
        var wallet = MainController.Progress?.CurrentProgress?.Player?.Wallet;
        int balance = wallet != null ? wallet.GetBalance() : 0;
        totalCoinCounter.SetValue(balance - CollectedCoins, false);
        // The results show while the game stands: the counter's entrance runs on real time.
        var entrance = totalCoinCounter.GetComponent<TweenBase>();
        if (entrance != null) entrance.ScaledTime = false;
        totalCoinCounter.GameObject.SetActive(true);
    }

    /// <summary>The coin display has appeared: the total counts up to the wallet and the backpack's coins down to 0.</summary>
    public void CoinDisplayDidShow()
    {
        var wallet = MainController.Progress?.CurrentProgress?.Player?.Wallet;
        if (totalCoinCounter != null && wallet != null) totalCoinCounter.SetValue(wallet.GetBalance(), true);
        if (backpackUI != null) backpackUI.ClearCurrency();
    }

    public int CollectedCount { get; private set; }

    /// <summary>A pickup was collected: a copy of it (parked earlier or made from its kind's template) appears over it
    /// on screen and flies to its place. Kinds without a template show nothing.</summary>
    public void Collect<T>(T collectable) where T : Collectable
    {
        CollectedCount++;
        var copy = TakeCopy(collectable);
        if (copy == null || collectableCanvas == null) return;
        copy.Transform.SetParent(collectableCanvas.Transform, false);
        copy.GameObject.SetActive(true);
        if (mainCamera == null) mainCamera = Camera.Main;
        copy.SetCollectable(collectable, collectable.Transform.Position, collectableCanvas, mainCamera);
        var panel = jetpackUI;
        switch (copy)
        {
            case UIFuelCollectable fuel:
                if (panel != null) panel.AddFuelCollectable(fuel, cache);
                else Park(copy);
                break;
            case UIRepairCollectable repair:
                if (panel != null) panel.AddRepairCollectable(repair, cache);
                else Park(copy);
                break;
            default:
                if (backpackUI != null) backpackUI.AddAnimated(copy, cache);
                else Park(copy);
                break;
        }
    }

    UICollectable? TakeCopy(Collectable collectable)
    {
        UICollectable? template = collectable switch
        {
            CurrencyCollectable => coinCollectablePrefab,
            UpgradePartCollectable => upgradePartCollectablePrefab,
            FuelCollectable => fuelCollectablePrefab,
            RepairCollectable => repairCollectablePrefab,
            EnergyCellCollectable => energyCellCollectablePrefab,
            _ => null,
        };
        if (template == null) return null;
        if (collectablesCache.TryGetValue(template.GetType(), out var parked))
            while (parked.Count > 0)
            {
                var reused = parked.Dequeue();
                if (reused != null) return reused;
            }
        return Instantiate(template, collectableCanvas != null ? collectableCanvas.Transform : Transform, false);
    }

    /// <summary>
    /// Makes the copies of the stage's parts and energy cells ahead, parked, with the backpack's grid cells for them:
    /// these copies stay in the backpack, so each pickup of the kind needs its own, and collecting then makes nothing.
    /// </summary>
    public void PrepareCopies(GameObject stage)
    {
        int parts = stage.GetComponentsInChildren<UpgradePartCollectable>(includeInactive: true).Length;
        int cells = stage.GetComponentsInChildren<EnergyCellCollectable>(includeInactive: true).Length;
        var made = new List<UICollectable>(parts + cells);
        prepareCopies(upgradePartCollectablePrefab, parts, made);
        prepareCopies(energyCellCollectablePrefab, cells, made);
        if (backpackUI != null) backpackUI.PrepareCells(made);
        foreach (var copy in made) Park(copy);
        // Copies that come back once they arrive: as many as may be flying at once (a chest's spray, say).
        made.Clear();
        int sprayed = 0;
        foreach (var chest in stage.GetComponentsInChildren<CurrencyChestCollectable>(includeInactive: true)) sprayed = Math.Max(sprayed, chest.Amount);
        prepareCopies(coinCollectablePrefab, Math.Min(MaxCoinCopies, sprayed + 2), made);
        prepareCopies(fuelCollectablePrefab, Math.Min(2, stage.GetComponentsInChildren<FuelCollectable>(includeInactive: true).Length), made);
        prepareCopies(repairCollectablePrefab, Math.Min(2, stage.GetComponentsInChildren<RepairCollectable>(includeInactive: true).Length), made);
        foreach (var copy in made) Park(copy);
        // The coins chests spray come from the pool.
        var pool = Pools.FindPool<CurrencyCollectable>();
        if (pool != null && sprayed > 0) pool.Fill(sprayed);
        // The counts the coin figure can reach in this run.
        int coins = 0, sprayedAmount = pool != null && pool.prefab != null ? pool.prefab.Amount : 1;
        foreach (var coin in stage.GetComponentsInChildren<CurrencyCollectable>(includeInactive: true)) coins += coin.Amount;
        foreach (var chest in stage.GetComponentsInChildren<CurrencyChestCollectable>(includeInactive: true)) coins += chest.Amount * sprayedAmount;
        CountText.Prepare(coins);
    }

    const int MaxCoinCopies = 24;

    void prepareCopies(UICollectable? template, int count, List<UICollectable> made)
    {
        if (template == null) return;
        int parked = collectablesCache.TryGetValue(template.GetType(), out var queue) ? queue.Count : 0;
        for (int i = parked; i < count; i++)
        {
            var copy = Instantiate(template, collectableCanvas != null ? collectableCanvas.Transform : Transform, false);
            // Its first activation now, not on the pickup's frame.
            copy.GameObject.SetActive(true);
            made.Add(copy);
        }
    }

    /// <summary>Parks a copy that is done for reuse by the next pickup of its kind.</summary>
    void Park(UICollectable copy)
    {
        if (copy == null) return;
        var kind = copy.GetType();
        if (!collectablesCache.TryGetValue(kind, out var parked)) collectablesCache[kind] = parked = new Queue<UICollectable>();
        parked.Enqueue(copy);
        copy.GameObject.SetActive(false);
        copy.Transform.SetParent(collectablesContainer != null ? collectablesContainer : Transform, false);
    }

    /// <summary>How many copies of a kind are parked.</summary>
    public int ParkedCount<T>() where T : UICollectable => collectablesCache.TryGetValue(typeof(T), out var parked) ? parked.Count : 0;

    public void ConfirmCollectable(UpgradePartCollectableInfo info)
    {
        if (backpackUI != null) backpackUI.ConfirmCollectable(info);
    }

    /// <summary>
    /// Only one action map is live at a time; the display keeps what it needs of the other: in flight the interface
    /// map's pointer, so its buttons take the mouse, and on the failed panel the in-game restart, so its keys retry
    /// as in flight. The next map switch drops them again.
    /// </summary>
    void keepActions(ActionMap map)
    {
        var input = subscribedInput.OrNull();
        if (input == null) return;
        if (map == ActionMap.InGame)
        {
            enable(input, ActionMap.UI, PointAction);
            enable(input, ActionMap.UI, ClickAction);
        }
        else if (map == ActionMap.UI && FailedShown) enable(input, ActionMap.InGame, InputActionHelper.Restart);
    }

    public const string PointAction = "Point";
    public const string ClickAction = "Click";

    static void enable(InputController input, ActionMap map, string action)
    {
        var found = input.CurrentPlayerInput.OrNull()?.Actions?.FindAction(input.MapName(map) + "/" + action);
        if (found != null && !found.Enabled) found.Enable();
    }

    /// <summary>The failed panel on top of the display, on the interface controls, saying why the run failed.</summary>
    public void ShowFailed()
    {
        FailedShown = true;
        var input = MainController.Instance.OrNull()?.InputController.OrNull();
        if (input != null)
        {
            input.SwitchToActionMap(ActionMap.UI);
            keepActions(ActionMap.UI);
        }
        if (failedReasonLabel != null) failedReasonLabel.Text = Localization.Translate(FailureTerm(MainController.Game.OrNull()?.Failure ?? RunFailure.None));
        if (canvasGroupFailed == null)
        {
            if (backpackUI != null) backpackUI.ClearFailedItems();
            return;
        }
        canvasGroupFailed.Transform.SetAsLastSibling();
        canvasGroupFailed.GameObject.SetActive(true);
        if (backpackUI != null) backpackUI.ClearFailedItems();
    }

    /// <summary>The text term that says why a run failed; none for a run that did not fail.</summary>
    public static string? FailureTerm(RunFailure failure) => failure switch
    {
        RunFailure.OutOfFuel => "ui/failed/reason_out_of_fuel",
        RunFailure.Destroyed => "ui/failed/reason_destroyed",
        RunFailure.Fell => "ui/failed/reason_fell",
        _ => null,
    };

    /// <summary>Upgrade leaves for the main menu's workbench by the run's quit rules (a new item opens there).</summary>
    public void OnFailedUpgradeClicked(UIButton button) => MainController.Game.OrNull()?.Quit(MainTabsSection.Workbench);

    public void OnFailedMenuButtonClicked(UIButton button) => MainController.Game.OrNull()?.Quit(MainTabsSection.Campaign);

    public void OnFailedRetryButtonClicked(UIButton button) => Retry();

    /// <summary>The pause button: pauses the game on the interface controls; pressed again, it resumes.</summary>
    public void Pause()
    {
        var game = MainController.Game.OrNull();
        if (GameControllerBase.Paused)
        {
            game?.UIController.OrNull()?.HidePauseMenu();
            return;
        }
        MainController.Instance.OrNull()?.InputController.OrNull()?.SwitchToActionMap(ActionMap.UI);
        game?.Pause(PauseEventType.Default);
    }

    public void Retry() => MainController.Game.OrNull()?.Retry();

    /// <summary>Shows the skip indicator and fills its circle over the duration (unscaled).</summary>
    public void StartSkip(float duration)
    {
        if (skip != null) skip.SetActive(true);
        if (skiptTween != null) StopRoutine(skiptTween);
        skiptTween = CoroutineTween.CoroutineLinear(this, duration, skipStep);
    }

    public void StopSkip()
    {
        if (skip != null) skip.SetActive(false);
        if (skiptTween != null) StopRoutine(skiptTween);
        skiptTween = null;
        if (skipCircle != null) skipCircle.FillAmount = 0f;
    }
}
