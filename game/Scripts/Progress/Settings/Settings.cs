using Engine;
using Tarnwick;

namespace Vell;

/// <summary>Names the settings-change event and listens to it while enabled.</summary>
public class Settings : Behaviour, IEventListener
{
    public const string EventKeyChanged = "EVENT_SETTINGS_CHANGED";
    public static bool ShowTutorial;

    protected override void OnEnable() => EventManager.AddListener(EventKeyChanged, this);

    protected override void OnDisable() => EventManager.RemoveListener(EventKeyChanged, this);

    public void onEventReceived<T>(T sender, string key)
    {
    }
}
