using Engine;

namespace Tarnwick.Controls;

/// <summary>Switches the input controller's action map when its object starts or each time it is enabled.</summary>
public class InputActionMapSelector : Behaviour
{
    public SelectorTrigger trigger;
    public ActionMap actionMap;

    protected override void Start()
    {
        if (trigger == SelectorTrigger.OnStart) InputController.Instance.OrNull()?.SwitchToActionMap(actionMap);
    }

    protected override void OnEnable()
    {
        if (trigger == SelectorTrigger.OnEnable) InputController.Instance.OrNull()?.SwitchToActionMap(actionMap);
    }
}
