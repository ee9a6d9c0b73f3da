using Engine;
using Engine.UI.Events;

namespace Tarnwick.Notifications;

/// <summary>A dialog view: cancel and other button groups, content text slots; reports one press, then hides.</summary>
public class NotificationViewBehaviour : NotificationBaseBehaviour, ICancelHandler
{
    public NotificationEvent CancelAction = new();
    public List<NotificationButtonBehaviour> CancelButtons = new();
    public NotificationEvent OtherAction = new();
    public List<NotificationButtonBehaviour> OtherButtons = new();
    public List<GameObject> ContentGameObjects = new();

    protected override void didSetNotification(Notification? notification)
    {
        if (notification == null) return;
        if (notification.OnCancel != null) CancelAction.AddListener(notification.OnCancel);
        if (notification.OnOther != null) OtherAction.AddListener(notification.OnOther);
        var payload = notification.Payload;
        if (payload == null) return;
        setTitles(payload.CancelButtonTitles, CancelButtons);
        setTitles(payload.OtherButtonTitles, OtherButtons);
        setStringValues(payload.ContentStrings);
    }

    static void setTitles(List<string>? titles, List<NotificationButtonBehaviour> buttons)
    {
        if (titles == null) return;
        for (int i = 0; i < titles.Count && i < buttons.Count; i++)
            if (!string.IsNullOrEmpty(titles[i]) && buttons[i] != null) buttons[i].SetTitle(titles[i]);
    }

    /// <summary>
    /// Keyboard and gamepad need a selection in the dialog: the first other button, else the first cancel button,
    /// without sound. The centre asks for it as the view starts to show; once shown the view asks again, unless the
    /// selection is already one of its own or something else took it meanwhile.
    /// </summary>
    public void SelectFirstButton()
    {
        var system = EventSystem.Current;
        if (system == null) return;
        var current = system.CurrentSelected;
        if (current != null && current.Transform.IsChildOf(Transform)) return;
        var first = OtherButtons.Count > 0 ? OtherButtons[0] : CancelButtons.Count > 0 ? CancelButtons[0] : null;
        if (first == null) return;
        var button = first.GetComponent<UIButton>();
        if (button != null && button.IsActiveAndEnabled) button.SelectNoSound();
    }

    void selectFirstButton(NotificationBaseBehaviour _)
    {
        var system = EventSystem.Current;
        if (system != null && system.CurrentSelected == null) SelectFirstButton();
    }

    /// <summary>Back (Esc, a gamepad's east button) from anywhere in the dialog dismisses it: the cancel action without a button (−1).</summary>
    void ICancelHandler.OnCancel(UIEvent e)
    {
        e.Use();
        OnCancel((NotificationButtonBehaviour?)null);
    }

    protected override void Start()
    {
        DidShow.AddListener(selectFirstButton);
        foreach (var button in CancelButtons) if (button != null) button.OnClick += OnCancel;
        foreach (var button in OtherButtons) if (button != null) button.OnClick += OnOther;
    }

    protected virtual void willCancel(int index) { }

    protected virtual void willOther(int index) { }

    protected virtual void setStringValues(List<string>? values)
    {
        if (values == null) return;
        for (int i = 0; i < values.Count && i < ContentGameObjects.Count; i++)
        {
            if (string.IsNullOrEmpty(values[i]) || ContentGameObjects[i] == null) continue;
            // A term shows its translation; a text that is no term stays itself.
            string text = LocalizationHelper.GetText(values[i]);
            foreach (var label in ContentGameObjects[i].GetComponentsInChildren<TextLabel>(includeInactive: true)) label.Text = text;
        }
    }

    public void OnCancel(NotificationButtonBehaviour? buttonBehaviour) => buttonClicked(buttonBehaviour, CancelAction, CancelButtons);

    public void OnOther(NotificationButtonBehaviour? buttonBehaviour) => buttonClicked(buttonBehaviour, OtherAction, OtherButtons);

    /// <summary>Reports the press (−1 without a button) once, then hides; presses while hiding are ignored.</summary>
    public void buttonClicked(NotificationButtonBehaviour? buttonBehaviour, NotificationEvent action, List<NotificationButtonBehaviour> buttons)
    {
        if (status is not (State.Shown or State.Showing)) return;
        int index = buttonBehaviour == null ? -1 : buttons.IndexOf(buttonBehaviour);
        if (ReferenceEquals(action, CancelAction)) willCancel(index);
        else willOther(index);
        action.Invoke(index);
        Hide();
    }
}
