using Engine;

namespace Vell;

/// <summary>Shows its object exactly when a game setting has the configured value, as read on the first frame.</summary>
public class SettingsSpecific : Behaviour
{
    public GameSetting setting;
    public bool active;

    protected override void Start()
    {
        var settings = MainController.Settings;
        if (settings == null) return;
        GameObject.SetActive(settings.GetBool(setting) == active);
    }
}
