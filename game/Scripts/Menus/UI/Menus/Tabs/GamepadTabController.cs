using Engine;
using Tarnwick.Controls;
using Tarnwick.Navigation;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>
/// Steps <see cref="TabBar"/> with the interface actions "NextTab" and "PreviousTab" (the shoulder buttons, E and Q),
/// cycling only where the bar allows it. The game's player input is the input controller's, so the actions are
/// heard there. Nothing steps while a dialog is up.
/// </summary>
public class GamepadTabController : Behaviour
{
    public const string NextTabAction = "NextTab";
    public const string PreviousTabAction = "PreviousTab";

    public TabBar? TabBar;

    InputController? input;
    readonly Action<ActionContext> onAction;

    public GamepadTabController() => onAction = OnAction;

    protected override void Start()
    {
        input = InputController.Instance;
        if (input == null) return;
        input.AddListener(NextTabAction, ActionMap.UI, ActionState.Performed, onAction);
        input.AddListener(PreviousTabAction, ActionMap.UI, ActionState.Performed, onAction);
    }

    protected override void OnDestroy()
    {
        var controller = input.OrNull();
        input = null;
        if (controller == null) return;
        controller.RemoveListener(NextTabAction, ActionMap.UI, ActionState.Performed, onAction);
        controller.RemoveListener(PreviousTabAction, ActionMap.UI, ActionState.Performed, onAction);
    }

    /// <summary>An action callback: only the performed phase of the two tab actions steps the bar.</summary>
    public void OnAction(ActionContext context)
    {
        if (!context.Performed || TabBar == null || !IsActiveAndEnabled || NotificationController.IsNotificationShown) return;
        if (context.Name == NextTabAction) TabBar.SelectNextTab();
        else if (context.Name == PreviousTabAction) TabBar.SelectPreviousTab();
    }
}
