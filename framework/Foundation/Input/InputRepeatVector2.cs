using System.Numerics;
using Engine;
using Tarnwick.Controls;
using Tarnwick.Notifications;

namespace Tarnwick;

/// <summary>
/// Turns a held two-axis action into a repeated event for menu navigation: it fires on the frame after the stick
/// or keys are first held, then every <see cref="repeatInterval"/> seconds of scaled time while held. Silent while
/// a notification is shown unless <see cref="activeDuringNotification"/>.
/// </summary>
public class InputRepeatVector2 : Behaviour
{
    public class TriggerInputRepeatEvent : SceneEvent<Vector2>
    {
    }

    public string inputAction = "";
    public ActionMap actionMap;
    public TriggerInputRepeatEvent OnTrigger = new();
    public float repeatInterval = 0.5f;
    public bool activeDuringNotification;
    float currentInterval;
    Vector2 currentDirection;
    bool down;
    Action<ActionContext>? onInputCallback;
    InputController? registeredWith;

    protected override void OnEnable()
    {
        var controller = InputController.Instance;
        if (controller == null) return;
        onInputCallback ??= onInput;
        controller.AddListener(inputAction, actionMap, ActionState.Performed, onInputCallback);
        registeredWith = controller;
    }

    protected override void OnDisable()
    {
        if (registeredWith != null && onInputCallback != null)
            registeredWith.RemoveListener(inputAction, actionMap, ActionState.Performed, onInputCallback);
        registeredWith = null;
    }

    void onInput(ActionContext context)
    {
        currentDirection = context.ReadValue<Vector2>();
        bool held = currentDirection.LengthSquared() >= 9.9999994e-11f;
        if (held && !down) currentInterval = 0f;
        down = held;
    }

    protected override void Update()
    {
        if (NotificationController.IsNotificationShown && !activeDuringNotification) return;
        if (!down) return;
        currentInterval -= Time.DeltaTime;
        if (currentInterval > 0f) return;
        OnTrigger.Invoke(currentDirection);
        currentInterval = repeatInterval;
    }
}
