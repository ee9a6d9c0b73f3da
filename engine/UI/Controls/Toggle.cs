using Engine.UI.Drawing;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// An on/off control. A click or submit flips it; in a group, turning one on turns the others off, and the last one
/// on stays on unless the group allows none. The check graphic fades in and out (unscaled).
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialize("IsOn")] bool isOn;
    [Serialize("Group")] ToggleGroup? group;
    [Serialize("Graphic")] Graphic? graphic;
    [Serialize("FadeDuration")] float fadeDuration = 0.1f;
    [Serialize("OnValueChanged")] SceneEvent<bool> onValueChanged = new();

    public SceneEvent<bool> OnValueChanged => onValueChanged;

    /// <summary>The check mark shown while on.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; ShowCheck(true); } }

    public bool IsOn { get => isOn; set => Set(value, notify: true); }

    public void SetIsOnSilently(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            if (group) group!.Unregister(this);
            group = value;
            if (group && IsActiveAndEnabled)
            {
                group!.Register(this);
                if (isOn) group.NotifyToggleOn(this, true);
            }
        }
    }

    internal void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        bool grouped = group && group!.IsActiveAndEnabled && IsActiveAndEnabled;
        if (grouped && !value && !group!.AllowSwitchOff && !group.AnyOtherOn(this)) return;
        isOn = value;
        if (grouped && value) group!.NotifyToggleOn(this, notify);
        ShowCheck(false);
        if (notify) onValueChanged.Invoke(isOn);
    }

    void ShowCheck(bool instant)
    {
        if (graphic) graphic!.CrossFadeAlpha(isOn ? 1 : 0, instant ? 0 : fadeDuration, true);
    }

    void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) Flip();
    }

    public virtual void OnSubmit(UIEvent e) => Flip();

    internal override void EngineEnable()
    {
        base.EngineEnable();
        if (group) group!.Register(this);
        ShowCheck(true);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        if (group) group!.Unregister(this);
    }
}
