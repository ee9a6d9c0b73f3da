using System.Globalization;
using Engine;
using Engine.UI;

namespace Vell;

/// <summary>
/// The in-game display of a stage, for now a debug panel: one text line with fuel, health, bullets and coins,
/// and the failed panel. <see cref="Current"/> is the display of the running stage.
/// </summary>
public class InGameUI : Behaviour
{
    public static InGameUI? Current { get; private set; }

    public event Action<InterfaceOrientation>? OnInterfaceOrientationChange;

    public GaugeBarMultiColor? DistanceGauge;
    /// <summary>The debug line; optional.</summary>
    public TextLabel? DebugLabel;
    /// <summary>The fuel and health gauges of the debug panel; optional. Their texts are made once, so a gauge that
    /// changes every frame writes no new string.</summary>
    public TextLabel? FuelLabel;
    public TextLabel? HealthLabel;
    /// <summary>The failed panel; optional.</summary>
    public GameObject? FailedPanel;

    public Side SteeringSide { get; private set; }
    public bool Visible { get; private set; } = true;
    public bool FailedShown { get; private set; }
    public float Fuel { get; private set; }
    public float Health { get; private set; }
    public int CollectedCoins { get; private set; }
    InterfaceOrientation? orientation;

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Update()
    {
        var now = Screen.Width > Screen.Height ? InterfaceOrientation.Horizontal : InterfaceOrientation.Vertical;
        if (orientation == now) return;
        orientation = now;
        OnInterfaceOrientationChange?.Invoke(now);
    }

    public void SetSteeringSide(Side side) => SteeringSide = side;

    public void ShowFailed()
    {
        FailedShown = true;
        if (FailedPanel != null) FailedPanel.SetActive(true);
        Redraw();
    }

    public void Show(bool animated)
    {
        Visible = true;
        Redraw();
    }

    public void Hide(bool animated)
    {
        Visible = false;
        Redraw();
    }

    /// <summary>Fuel and health, normalised 0..1; called every frame, so the line is rewritten only when a shown
    /// whole percent changes.</summary>
    public void SetFuelAndHealth(float fuel, float health, bool animated)
    {
        bool changed = Percent(fuel) != Percent(Fuel) || Percent(health) != Percent(Health);
        Fuel = fuel;
        Health = health;
        if (!changed) return;
        if (FuelLabel != null || HealthLabel != null) RedrawGauges();
        else Redraw();
    }

    static int Percent(float value) => (int)MathF.Round(value * 100f, MidpointRounding.AwayFromZero);

    public void SetBullets(WeaponMode weaponMode, bool reloading, int current, int max, float reloadProgress)
    {
    }

    public void ShowCollectedCoins()
    {
        var session = MainController.Progress?.CurrentProgress?.CurrentSession;
        CollectedCoins = session?.Coins ?? 0;
        Redraw();
    }

    /// <summary>The item collected last, the one the display's flying copy shows.</summary>
    public Collectable? LastCollected { get; private set; }
    public int CollectedCount { get; private set; }

    /// <summary>A pickup was collected: the display shows its copy and the run's coins.</summary>
    public void Collect(Collectable collectable)
    {
        LastCollected = collectable;
        CollectedCount++;
        ShowCollectedCoins();
    }

    public void ConfirmCollectable(UpgradePartCollectableInfo info)
    {
    }

    static readonly string[] FuelTexts = Texts("fuel ");
    static readonly string[] HealthTexts = Texts("health ");

    static string[] Texts(string name)
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = name + i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }

    void RedrawGauges()
    {
        if (FuelLabel != null) FuelLabel.Text = FuelTexts[Math.Clamp(Percent(Fuel), 0, 100)];
        if (HealthLabel != null) HealthLabel.Text = HealthTexts[Math.Clamp(Percent(Health), 0, 100)];
    }

    void Redraw()
    {
        bool shown = Visible || FailedShown;
        bool gauges = FuelLabel != null || HealthLabel != null;
        if (FuelLabel != null)
        {
            FuelLabel.Enabled = Visible && !FailedShown;
            FuelLabel.Text = FuelTexts[Math.Clamp(Percent(Fuel), 0, 100)];
        }
        if (HealthLabel != null)
        {
            HealthLabel.Enabled = Visible && !FailedShown;
            HealthLabel.Text = HealthTexts[Math.Clamp(Percent(Health), 0, 100)];
        }
        if (DebugLabel == null) return;
        DebugLabel.Enabled = shown;
        if (FailedShown) DebugLabel.Text = "FAILED";
        else if (gauges) DebugLabel.Text = string.Format(CultureInfo.InvariantCulture, "coins {0}", CollectedCoins);
        else DebugLabel.Text = string.Format(CultureInfo.InvariantCulture, "fuel {0}%  health {1}%  coins {2}", Percent(Fuel), Percent(Health), CollectedCoins);
    }
}
