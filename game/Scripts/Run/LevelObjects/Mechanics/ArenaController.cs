/*
 * Runs a fight room as a state machine from Waiting through Closing, OnGoing and Opening to
 * Finished. Triggers report to triggerFired, which picks the next movement; moveTo sets the target
 * and speed, and FixedUpdate moves one shared open value and passes it to the doors until the
 * target is reached. Listeners hear of each state change through ArenaStateChanged.
 */
using Engine;

namespace Vell;

/// <summary>
/// A room whose doors shut for a fight: a Start trigger closes them over <see cref="doorSpeed"/> seconds, and once
/// every End trigger has fired they open again. An End trigger that fires while the doors are still closing counts:
/// when closing completes with no trigger left, the doors open at once.
/// </summary>
public class ArenaController : Behaviour
{
    public enum ArenaState
    {
        Waiting = 0,
        Closing = 1,
        OnGoing = 2,
        Opening = 3,
        Finished = 4,
    }

    public enum ArenaEvent
    {
        Start = 0,
        End = 1,
    }

    /// <summary>
    /// The arena that started last; it gives up the slot when destroyed only if it still holds it.
    /// </summary>
    static ArenaController? instance;

    public SceneEvent<ArenaState> ArenaStateChanged = new();
    public Door[] doors = [];
    public List<ArenaTrigger> arenaTriggers = new();
    public float doorSpeed = 2f;
    public ArenaState state = ArenaState.Waiting;

    /// <summary>
    /// The open value runs from 0, shut, to 1, open.
    /// </summary>
    float targetValue, currentValue, speed;
    bool endPending;
    /// <summary>
    /// Kept in a field so that adding and removing listeners use the same delegate.
    /// </summary>
    readonly Action<ArenaTrigger> onTrigger;

    public ArenaController() => onTrigger = triggerFired;

    public static ArenaController? Current => instance.OrNull();
    public ArenaState State => state;
    public float CurrentValue => currentValue;

    protected override void Start()
    {
        instance = this;
        currentValue = state == ArenaState.OnGoing ? 0f : 1f;
        targetValue = currentValue;
        // Announced directly because setState ignores a state that is already set.
        ArenaStateChanged.Invoke(state);
        foreach (var trigger in arenaTriggers)
            if (trigger != null) trigger.OnTrigger.AddListener(onTrigger);
    }

    protected override void OnDestroy()
    {
        foreach (var trigger in arenaTriggers)
            if (trigger != null) trigger.OnTrigger.RemoveListener(onTrigger);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void triggerFired(ArenaTrigger trigger)
    {
        // A trigger counts once: it is unsubscribed and taken off the list when it fires.
        trigger.OnTrigger.RemoveListener(onTrigger);
        if (!arenaTriggers.Remove(trigger)) return;
        if (trigger.TriggerState == ArenaEvent.Start)
        {
            if (state == ArenaState.Waiting) moveTo(0f, ArenaState.Closing);
        }
        else if (arenaTriggers.Count == 0)
        {
            // The list must be empty, so a Start trigger still in it also holds the doors shut.
            if (state == ArenaState.OnGoing) moveTo(1f, ArenaState.Opening);
            else if (state == ArenaState.Closing) endPending = true;
        }
    }

    void moveTo(float target, ArenaState next)
    {
        targetValue = target;
        // doorSpeed is a duration: 2 seconds gives 0.5 per second, or 0.01 in a 0.02 second step.
        // Zero or less gives an infinite speed, which reaches the target in one step.
        speed = doorSpeed > 0f ? 1f / doorSpeed : float.PositiveInfinity;
        setState(next);
    }

    void setState(ArenaState next)
    {
        if (next == state) return;
        // Stored before the event, so listeners that read State see the new value.
        state = next;
        ArenaStateChanged.Invoke(state);
    }

    protected override void FixedUpdate()
    {
        if (state != ArenaState.Closing && state != ArenaState.Opening) return;
        float step = speed * Time.DeltaTime;
        // Min and Max stop exactly on the target, which is why the equality tests below are
        // reliable.
        currentValue = currentValue < targetValue ? MathF.Min(currentValue + step, targetValue) : MathF.Max(currentValue - step, targetValue);
        currentValue = Math.Clamp(currentValue, 0f, 1f);
        // Doors receive the final value before the state changes.
        foreach (var door in doors)
            if (door != null && door.CurrentOpenValue != targetValue) door.Interact(currentValue);
        if (currentValue != targetValue) return;
        if (state == ArenaState.Closing)
        {
            // Listeners are told OnGoing even when a pending end opens the doors straight
            // afterwards.
            setState(ArenaState.OnGoing);
            if (endPending)
            {
                endPending = false;
                moveTo(1f, ArenaState.Opening);
            }
        }
        else setState(ArenaState.Finished);
    }
}
