using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>Raises <see cref="OnClick"/> on a click (pressed and released on it) or a submit, when interactable. A submit flashes the pressed state for the fade duration.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialize("OnClick")] SceneEvent onClick = new();

    float pressedUntil = float.NegativeInfinity;

    public SceneEvent OnClick => onClick;

    protected override SelectionState State
    {
        get
        {
            var s = base.State;
            return s != SelectionState.Disabled && Time.UnscaledTime < pressedUntil ? SelectionState.Pressed : s;
        }
    }

    void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(UIEvent e)
    {
        Press();
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        pressedUntil = Time.UnscaledTime + Colors.FadeDuration;
        Refresh(false);
    }
}
