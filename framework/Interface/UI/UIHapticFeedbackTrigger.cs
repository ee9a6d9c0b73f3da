/*
 * Subscribes to the button's down and up events in Start and unsubscribes in OnDestroy, passing
 * the configured preset to the vibration service each time.
 */
using Engine;
using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>Plays haptic presets when the framework button on the same object is pressed and released.</summary>
public class UIHapticFeedbackTrigger : Behaviour
{
    public HapticTypes feedbackOnDown = HapticTypes.None;
    public HapticTypes feedbackOnUp = HapticTypes.None;
    /// <summary>
    /// Found in Start and kept so OnDestroy detaches from the same button; null when there was
    /// none.
    /// </summary>
    UIButton? uiButton;

    protected override void Start()
    {
        uiButton = GetComponent<UIButton>();
        if (uiButton == null) return;
        uiButton.OnDown.AddListener(onDown);
        uiButton.OnUp.AddListener(onUp);
    }

    protected override void OnDestroy()
    {
        if (uiButton == null) return;
        uiButton.OnDown.RemoveListener(onDown);
        uiButton.OnUp.RemoveListener(onUp);
    }

    void onDown(UIButton sender) => play(feedbackOnDown);

    /// <summary>
    /// UIButton also raises OnUp when focus is lost during a hold, so this can play without a
    /// pointer release.
    /// </summary>
    void onUp(UIButton sender) => play(feedbackOnUp);

    static void play(HapticTypes type)
    {
        if (type != HapticTypes.None && PlatformServices.Instance != null) PlatformServices.Vibration.Haptic(type);
    }
}
