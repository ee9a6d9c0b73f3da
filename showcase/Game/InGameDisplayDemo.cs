using System.Numerics;
using Engine;
using Vell;

namespace Showcase;

/// <summary>
/// The in-game display scene's driver: the panel shows with its ammunition strips, which fire a bullet every
/// <see cref="ShotEvery"/> seconds, reload when empty and switch between single shot and gatling after each reload;
/// fuel and armour sweep down and up, a boost fires every few seconds, an announced target circles outside the view,
/// the pickups' copies fly to the display one after another every <see cref="CollectEvery"/> seconds (parts and cells
/// until the backpack row is full), and the hold-to-skip circle fills over <see cref="SkipHold"/> seconds, held a moment and let go, every <see cref="SkipEvery"/>.
/// </summary>
public class InGameDisplayDemo : Behaviour
{
    public float ShotEvery = 0.25f;
    public float ReloadTime = 1f;
    public int SingleShotBullets = 6;
    public int GatlingBullets = 20;
    public Transform? Target;
    public IndicatorSettings? TargetKind;
    public float TargetRadius = 14f;
    public HealthBarSprite? EnemyBar;
    public HealthBarCanvas? BossBar;
    public float SkipHold = 2f;
    public float SkipEvery = 4f;
    public Collectable[] Pickups = Array.Empty<Collectable>();
    public float CollectEvery = 0.8f;
    public int KeptInBackpack = 4;

    WeaponMode mode = WeaponMode.SingleShot;
    int bullets;
    float nextShot, reloadStarted = -1f, nextBoost = 1f, nextSkip = 0.5f, skipRelease = -1f, nextCollect = 0.6f;
    int nextPickup, kept;
    bool announced, bossShown;

    protected override void Start() => bullets = SingleShotBullets;

    protected override void Update()
    {
        var display = InGameUI.Current;
        if (display == null || display.JetpackPanel == null) return;
        var panel = display.JetpackPanel;
        if (!panel.IsShown)
        {
            display.Show(true);
            return;
        }
        if (panel.AmmoUI != null && !panel.AmmoUI.GameObject.ActiveSelf) panel.AmmoUI.GameObject.SetActive(true);
        if (panel.boostUI != null && !panel.boostUI.GameObject.ActiveSelf) panel.boostUI.GameObject.SetActive(true);
        float now = Time.UnscaledTime;
        int max = mode == WeaponMode.Gatling ? GatlingBullets : SingleShotBullets;
        float reload = 1f;
        if (reloadStarted >= 0f)
        {
            reload = Math.Clamp((now - reloadStarted) / ReloadTime, 0f, 1f);
            if (reload >= 1f)
            {
                reloadStarted = -1f;
                mode = mode == WeaponMode.Gatling ? WeaponMode.SingleShot : WeaponMode.Gatling;
                max = mode == WeaponMode.Gatling ? GatlingBullets : SingleShotBullets;
                bullets = max;
            }
        }
        else if (now >= nextShot)
        {
            nextShot = now + (mode == WeaponMode.Gatling ? ShotEvery * 0.4f : ShotEvery);
            if (--bullets <= 0) (bullets, reloadStarted) = (0, now);
        }
        display.SetBullets(mode, reloadStarted >= 0f, bullets, max, reload);
        float sweep = 0.5f + 0.5f * MathF.Cos(now * 0.6f);
        display.SetFuelAndHealth(sweep, 1f - 0.6f * sweep, true);
        if (now >= nextBoost)
        {
            nextBoost = now + 3f;
            panel.ActivateBoost(2f);
        }
        // The enemy bar empties, hides at 0 and comes back; the boss bar slides in once.
        if (EnemyBar != null) EnemyBar.Percentage = MathF.Max(0f, MathF.Sin(now * 0.7f));
        if (BossBar != null)
        {
            if (!bossShown && now > 0.5f)
            {
                BossBar.Show();
                bossShown = true;
            }
            BossBar.HealthPercentage = 0.6f + 0.4f * MathF.Cos(now * 0.4f);
            BossBar.ArmorPercentage = sweep;
        }
        if (Pickups.Length > 0 && now >= nextCollect)
        {
            nextCollect = now + CollectEvery;
            var pickup = Pickups[nextPickup++ % Pickups.Length];
            bool stays = pickup is UpgradePartCollectable or EnergyCellCollectable;
            if (pickup != null && (!stays || kept++ < KeptInBackpack)) display.Collect(pickup);
        }
        if (now >= nextSkip)
        {
            display.StartSkip(SkipHold);
            (nextSkip, skipRelease) = (now + SkipEvery, now + SkipHold + 0.5f);
        }
        else if (skipRelease >= 0f && now >= skipRelease)
        {
            display.StopSkip();
            skipRelease = -1f;
        }
        if (Target != null)
        {
            Target.Position = new Vector3(MathF.Cos(now * 0.5f) * TargetRadius, MathF.Sin(now * 0.5f) * TargetRadius * 0.6f, 0f);
            var controller = OutOfScreenIndicatorController.Instance;
            if (!announced && controller != null && TargetKind != null)
            {
                controller.AnnounceIndicatorPermanent(Target, TargetKind);
                announced = true;
            }
        }
    }
}
