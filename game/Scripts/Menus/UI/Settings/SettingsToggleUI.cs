using Engine;
using Tarnwick;

namespace Vell;

/// <summary>A toggle bound to one of the game's boolean settings: it shows the stored value when it starts, stores
/// every change and announces it on the event bus as "EVENT_SETTINGS_CHANGED".</summary>
public class SettingsToggleUI : Behaviour
{
    public UIToggle? toggle;
    public GameSetting setting;
    UIToggle? subscribed;
    readonly Action<bool, UIToggle> changed;

    public SettingsToggleUI() => changed = onToggleChanged;

    public GameSetting Setting => setting;

    /// <exception cref="InvalidOperationException">"Setting not found" for a setting the game does not store.</exception>
    protected override void Start()
    {
        if (toggle == null) return;
        var settings = MainController.Settings;
        if (settings != null) toggle.SetIsOn(settings.GetBool(setting), true);
        subscribed = toggle;
        toggle.OnToggleChanged.AddListener(changed);
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnToggleChanged.RemoveListener(changed);
    }

    void onToggleChanged(bool value, UIToggle source)
    {
        MainController.Settings?.SetBool(setting, value);
        EventManager.Post(Settings.EventKeyChanged, this);
    }
}
