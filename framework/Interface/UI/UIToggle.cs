/*
 * Adds a stored state to the button. Clicks, the property, SetIsOn and Start all go through
 * update, which keeps the Toggle object's active state matched to isOn and raises the event only
 * on a real change.
 */
using Engine;

namespace Tarnwick;

/// <summary>A framework button with an on/off state; every click flips it and reports the change before the click.</summary>
public class UIToggle : UIButton
{
    [Serializable]
    public class UIToggleEvent : SceneEvent<bool, UIToggle>;

    public UIToggleEvent OnToggleChanged = new();
    public GameObject? Toggle;
    public bool isOn;

    public bool IsOn { get => isOn; set => update(value, false); }

    public void SetIsOn(bool isOn, bool suppressOnToggleChanged) => update(isOn, suppressOnToggleChanged);

    protected override void Start()
    {
        base.Start();
        // Passes the current value, so no event is raised; it only brings the Toggle object in
        // line.
        update(isOn, false);
    }

    /// <summary>
    /// The button calls this before OnClick, so click listeners already read the new state.
    /// </summary>
    protected override void didSubmit() => update(!isOn, false);

    void update(bool value, bool suppressOnToggleChanged)
    {
        bool old = isOn;
        isOn = value;
        if (Toggle != null) Toggle.SetActive(isOn);
        if (old != isOn && OnToggleChanged != null && !suppressOnToggleChanged) OnToggleChanged.Invoke(isOn, this);
    }
}
