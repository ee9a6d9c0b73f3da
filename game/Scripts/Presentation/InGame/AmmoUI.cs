using Engine;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// The companion's ammunition: the strip of the weapon mode (single shot or gatling) with its bullets and reload
/// progress, the companion's icon and the weapon-switch button.
/// </summary>
public class AmmoUI : Behaviour
{
    public BulletGauge? singleShotGauge;
    public BulletGauge? gatlingGauge;
    public GameObject? singleShot;
    public GameObject? gatling;
    public Image? companionIcon;
    public UIButton? switchButton;
    public event Action? RequestWeaponModeSwitch;
    public event Action? RequestReload;
    WeaponMode weaponMode = WeaponMode.None;
    InputController? input;
    readonly Action<ActionContext> switchListener;

    public AmmoUI() => switchListener = _ => RequestWeaponModeSwitch?.Invoke();

    public WeaponMode WeaponMode => weaponMode;

    protected override void Start()
    {
        var (item, _) = EquipmentManager.Instance.GetEquippedItem<CompanionItem>();
        if (companionIcon != null && item != null && item.Icon != null)
        {
            companionIcon.Sprite = item.Icon;
            companionIcon.SetNativeSize();
        }
        input = MainController.Instance.OrNull()?.InputController;
        if (input != null) input.AddListener("SwitchWeapon", ActionMap.InGame, ActionState.Performed, switchListener);
        if (switchButton != null && MainController.Progress?.CurrentProgress != null)
            switchButton.GameObject.SetActive(item != null && item.HasMultipleModes);
    }

    protected override void OnDestroy()
    {
        if (input != null) input.RemoveListener("SwitchWeapon", ActionMap.InGame, ActionState.Performed, switchListener);
    }

    public void SwitchWeapon(UIButton button) => RequestWeaponModeSwitch?.Invoke();

    public void Reload(UIButton button) => RequestReload?.Invoke();

    /// <summary>Shows the strip of the mode with current / max bullets; a ratio below 0 (or no magazine) draws empty.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A mode other than single shot or gatling.</exception>
    public void SetBullets(WeaponMode mode, bool reloading, int currentBullets, int maxBullets, float reloadProgress)
    {
        if (mode is not (WeaponMode.SingleShot or WeaponMode.Gatling)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "the ammunition display shows single shot or gatling");
        if (mode != weaponMode)
        {
            weaponMode = mode;
            if (gatling != null) gatling.SetActive(mode == WeaponMode.Gatling);
            if (singleShot != null) singleShot.SetActive(mode == WeaponMode.SingleShot);
        }
        var gauge = mode == WeaponMode.Gatling ? gatlingGauge : singleShotGauge;
        if (gauge == null) return;
        gauge.SetValue(maxBullets > 0 ? MathF.Max(0f, (float)currentBullets / maxBullets) : 0f, false);
        gauge.ReloadProgress = reloadProgress;
    }
}
