using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The jetpack panel of the in-game display, one template per jetpack: fuel and armour gauges, the boost cooldown,
/// the ammunition strips and the menu and retry buttons. Its pieces slide in and out with its tweens.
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
    public TweenAnchoredPosition[] tweens = Array.Empty<TweenAnchoredPosition>();
    public OrientationToggle[] orientationToggles = Array.Empty<OrientationToggle>();

    public event Action<JetpackUI>? Shown;
    public event Action? SwitchWeaponMode;
    public event Action? Reload;

    /// <summary>Whether the panel was last shown rather than hidden.</summary>
    public bool IsShown { get; private set; }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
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
            if (animated) tween.Begin();
            else tween.SetEndPostition();
        }
    }

    public void Hide(bool animated)
    {
        IsShown = false;
        foreach (var tween in tweens)
        {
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
