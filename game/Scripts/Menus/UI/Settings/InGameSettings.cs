using Engine;
using Tarnwick;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>
/// The settings page of the results and pause clipboard: its hard-mode toggle switches the difficulty only after
/// the change-difficulty confirmation (which restarts the run); cancelling puts the toggle back without a second
/// change. While the page is shown, the control settings below it are the shown pause menu; leaving the page saves
/// the settings.
/// </summary>
public class InGameSettings : ClipboardPage
{
    public string debugSettingsInput = "Options";
    public GameObject? debugSettingsView;
    public UIToggle? hardModeToggle;
    public string? restartWarningNotification;
    UIToggle? subscribed;
    readonly Action<bool, UIToggle> toggled;
    readonly Action canceled;

    public InGameSettings()
    {
        toggled = onToggleHardMode;
        canceled = () =>
        {
            if (hardModeToggle != null) hardModeToggle.SetIsOn(MainController.Settings?.HardMode ?? true, true);
        };
    }

    /// <summary>Whether the page's own object is active.</summary>
    public bool IsInteractable => GameObject.ActiveSelf;

    PauseMenu? Controls => GetComponentInChildren<PauseMenu>(includeInactive: true);

    protected override void OnEnable()
    {
        if (hardModeToggle != null)
        {
            hardModeToggle.SetIsOn(MainController.Settings?.HardMode ?? true, true);
            subscribed = hardModeToggle;
            hardModeToggle.OnToggleChanged.AddListener(toggled);
        }
        var controls = Controls;
        if (controls != null && controls.State != MenuState.Shown) controls.Show(false);
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.OnToggleChanged.RemoveListener(toggled);
        subscribed = null;
        // Put away with the page (the clipboard closed over it): the controls count as hidden, not as shown.
        var controls = Controls;
        if (controls != null && controls.State == MenuState.Shown) controls.SetState(MenuState.Hidden);
        MainController.Settings?.Save();
    }

    public override void OnHide()
    {
        var controls = Controls;
        if (controls != null && controls.State == MenuState.Shown) controls.Hide(false);
    }

    void onToggleHardMode(bool value, UIToggle toggle) =>
        MainController.Game.OrNull()?.SwitchDifficulty(canceled, toggle.IsOn, skipConfirm: false);
}
