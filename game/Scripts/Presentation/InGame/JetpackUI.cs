using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;

namespace Vell;

/// <summary>
/// The jetpack panel of the in-game display, one template per jetpack: fuel and armour gauges, the boost cooldown,
/// the ammunition strips and the pause and retry buttons. Its pieces slide in and out with its tweens.
/// <see cref="Current"/> is the panel shown last.
/// </summary>
public class JetpackUI : Behaviour
{
    public static JetpackUI? Current { get; private set; }

    /// <summary>The steering display, fed by the display root.</summary>
    public SteeringUI? SteeringUI;
    public Gauge? FuelIndicator;
    public Gauge? DamageIndicator;
    public AmmoUI? AmmoUI;
    public JetpackBoostUI? boostUI;
    /// <summary>Where flying fuel copies land; the fuel icon and the sprite it takes once unlimited fuel was collected.</summary>
    public RectTransform? fuelTargetTransform;
    public Image? fuelImage;
    public Sprite? fuelGoldSprite;
    /// <summary>Where flying repair copies land.</summary>
    public RectTransform? repairTargetTransform;
    public TweenAnchoredPosition[] tweens = Array.Empty<TweenAnchoredPosition>();
    public OrientationToggle[] orientationToggles = Array.Empty<OrientationToggle>();

    public event Action<JetpackUI>? Shown;
    public event Action? SwitchWeaponMode;
    public event Action? Reload;

    /// <summary>Whether the panel was last shown rather than hidden.</summary>
    public bool IsShown { get; private set; }

    Action? onAmmoSwitch;

    /// <summary>The ammunition strip's switch (its button and the weapon-switch key) is the panel's.</summary>
    protected override void Start()
    {
        onAmmoSwitch = OnSwitchWeaponMode;
        if (AmmoUI != null) AmmoUI.RequestWeaponModeSwitch += onAmmoSwitch;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        if (AmmoUI != null && onAmmoSwitch != null) AmmoUI.RequestWeaponModeSwitch -= onAmmoSwitch;
    }

    public void Show(bool animated)
    {
        Current = this;
        IsShown = true;
        var record = MainController.Progress?.CurrentProgress;
        if (boostUI != null) boostUI.GameObject.SetActive(record?.BoostUnlocked == true);
        if (AmmoUI != null) AmmoUI.GameObject.SetActive(record?.ShootingUnlocked == true);
        foreach (var tween in tweens)
        {
            tween.ScaledTime = true;
            if (animated) tween.Begin();
            else tween.SetEndPostition();
        }
    }

    /// <summary>Slides the pieces out; on real time, as a finished run hides the panel with the game clock stopped.</summary>
    public void Hide(bool animated)
    {
        IsShown = false;
        foreach (var tween in tweens)
        {
            tween.ScaledTime = false;
            if (animated) tween.Rewind();
            else tween.SetStartPosition();
        }
    }

    public void SetFuel(float value, bool animated)
    {
        if (FuelIndicator != null) FuelIndicator.SetValue(value, animated);
    }

    public void SetDamage(float value, bool animated)
    {
        if (DamageIndicator != null) DamageIndicator.SetValue(value, animated);
    }

    /// <summary>A boost fired: the boost gauge empties and refills over the cooldown.</summary>
    public void ActivateBoost(float cooldown)
    {
        if (boostUI != null) boostUI.Activate(cooldown);
    }

    /// <summary>A fuel copy flies to the fuel gauge and is handed to <paramref name="cache"/> on arrival; unlimited fuel
    /// turns the fuel icon gold for the rest of the stage.</summary>
    public void AddFuelCollectable(UIFuelCollectable copy, Action<UICollectable>? cache)
    {
        if (copy.Unlimited && fuelImage != null && fuelGoldSprite != null) fuelImage.Sprite = fuelGoldSprite;
        copy.FlyToNextFrame(fuelTargetTransform != null ? fuelTargetTransform : Transform, cache);
    }

    /// <summary>A repair copy flies to the armour gauge and is handed to <paramref name="cache"/> on arrival.</summary>
    public void AddRepairCollectable(UIRepairCollectable copy, Action<UICollectable>? cache) =>
        copy.FlyToNextFrame(repairTargetTransform != null ? repairTargetTransform : Transform, cache);

    public void SetCanvasChangeReporter(CanvasChangeReporter? reporter)
    {
        foreach (var toggle in orientationToggles) toggle.CanvasChangeReporter = reporter;
    }

    public void OnMenuButtonHit(UIButton button) => InGameUI.Current.OrNull()?.Pause();

    public void OnRetryButtonHit(UIButton button) => InGameUI.Current.OrNull()?.Retry();

    public void OnSwitchWeaponMode() => SwitchWeaponMode?.Invoke();

    public void OnReload() => Reload?.Invoke();

    public void OnDisplaysShown(TweenBase tween) => Shown?.Invoke(this);
}
