/*
 * Binds two toggles to the static debug flags: Start shows each flag's current value and then
 * listens, and the two delegates made in the constructor write a change back only while
 * DevelopmentBuild is true.
 */
using Tarnwick.Notifications;

namespace Vell;

/// <summary>The development switches as a notification: unlimited fuel and an indestructible pilot; only a development build changes them.</summary>
public class DebugSettingsNotification : NotificationViewBehaviour
{
    public Toggle? unlimitedFuel;
    public Toggle? indestructible;
    [NonSerialized] public bool DevelopmentBuild = PauseMenu.DevelopmentBuildFlag;
    readonly Action<bool> onFuelToggled;
    readonly Action<bool> onIndestructibleToggled;

    public DebugSettingsNotification()
    {
        // DevelopmentBuild is read at each toggle, not captured here, so a value set after
        // construction still counts.
        onFuelToggled = v => { if (DevelopmentBuild) Character.DebugUnlimitedFuel = v; };
        onIndestructibleToggled = v => { if (DevelopmentBuild) DamageController.DebugUndestructible = v; };
    }

    protected override void Start()
    {
        base.Start();
        if (unlimitedFuel != null)
        {
            // Set silently and before the listener is added, so showing the flag does not write it
            // back.
            unlimitedFuel.SetIsOnSilently(Character.DebugUnlimitedFuel);
            unlimitedFuel.OnValueChanged.AddListener(onFuelToggled);
        }
        if (indestructible != null)
        {
            indestructible.SetIsOnSilently(DamageController.DebugUndestructible);
            indestructible.OnValueChanged.AddListener(onIndestructibleToggled);
        }
    }
}
