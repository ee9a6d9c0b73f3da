/*
 * Binds a UI button to a named input action. Start finds the button and registers this component
 * with the input controller; Submit passes a press on to the button, and OnDestroy removes the
 * registration.
 */
using Engine;
using Tarnwick.Notifications;

namespace Tarnwick.Controls;

/// <summary>A framework button pressed by a named action of the interface map (the newest interactable listener wins).</summary>
public class UIInputButton : Behaviour, IInputPerformedListener
{
    public UIButton? button;
    public bool activeDuringNotification;
    public bool anyKey;
    public string actionName = "";
    InputController? inputController;

    public bool IsInteractable
    {
        get
        {
            var b = button.OrNull();
            return b != null && b.IsActiveAndEnabled && b.IsInteractable();
        }
    }

    protected override void Start()
    {
        if (button == null) button = GetComponent<UIButton>();
        // With anyKey set or no action name, nothing is registered and inputController stays null.
        if (anyKey || string.IsNullOrEmpty(actionName)) return;
        inputController = InputController.Instance ?? FindObjectOfType<InputController>();
        if (inputController != null) inputController.AddUIListener(actionName, this);
    }

    protected override void OnDestroy()
    {
        // Removal goes by name, so actionName must still hold the value it had in Start.
        if (!string.IsNullOrEmpty(actionName) && inputController != null) inputController.RemoveUIListener(actionName, this);
    }

    public void Submit()
    {
        if (NotificationController.IsNotificationShown && !activeDuringNotification) return;
        var b = button.OrNull();
        if (b != null) b.OnSubmit(null!);
    }
}
