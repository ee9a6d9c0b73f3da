using System.Numerics;
using Engine;

namespace Vell;

/// <summary>A delayed action: counts its delay down and fires once.</summary>
public class ScriptedAnimation
{
    public bool IsCompleted;
    protected float _delay;
    protected float currentDelay;

    public ScriptedAnimation(float delay)
    {
        Delay = delay;
    }

    /// <summary>The delay in seconds; setting it restarts the countdown.</summary>
    public float Delay
    {
        get => _delay;
        set
        {
            _delay = value;
            currentDelay = value;
        }
    }

    public float CurrentDelay => currentDelay;

    /// <summary>Counts down by <paramref name="deltaTime"/>; fires and completes when the delay has run out.</summary>
    public void Update(float deltaTime)
    {
        if (IsCompleted) return;
        if (Tick(deltaTime)) IsCompleted = true;
    }

    /// <summary>Counts down; when the delay has run out, fires and returns true.</summary>
    internal bool Tick(float deltaTime)
    {
        currentDelay -= deltaTime;
        if (currentDelay > 0f) return false;
        currentDelay = 0f;
        triggerAnimation();
        return true;
    }

    protected virtual void triggerAnimation() { }
}

public delegate void ScriptedAnimationWillBeginDelegate(ScriptedAnimationEvent animationEvent);

/// <summary>A delayed call back into the code that scheduled it.</summary>
public class ScriptedAnimationEvent : ScriptedAnimation
{
    public ScriptedAnimationWillBeginDelegate? WillBeginCallback;

    public ScriptedAnimationEvent(ScriptedAnimationWillBeginDelegate? willBeginCallback, float delay) : base(delay)
    {
        WillBeginCallback = willBeginCallback;
    }

    public ScriptedAnimationEvent(float delay) : base(delay) { }

    protected override void triggerAnimation() => WillBeginCallback?.Invoke(this);
}

/// <summary>A delayed move of a transform by a vector in its own space.</summary>
public class ScriptedMoveAnimation : ScriptedAnimationEvent
{
    public Transform? moveTarget;
    public Vector3 moveVector;

    public ScriptedMoveAnimation(Transform targetTransform, Vector3 translation, float delay) : base(delay)
    {
        moveTarget = targetTransform;
        moveVector = translation;
    }

    protected override void triggerAnimation()
    {
        base.triggerAnimation();
        if (moveTarget != null) moveTarget.Translate(moveVector, relativeToSelf: true);
    }
}

/// <summary>A delayed placing of a transform at a local or world position.</summary>
public class ScriptedPositionAnimation : ScriptedAnimationEvent
{
    public Transform? positionTarget;
    public Vector3 positionVector;
    public bool isLocal;

    public ScriptedPositionAnimation(Transform target, Vector3 position, bool local, float delay) : base(delay)
    {
        positionTarget = target;
        positionVector = position;
        isLocal = local;
    }

    protected override void triggerAnimation()
    {
        base.triggerAnimation();
        if (positionTarget == null) return;
        if (isLocal) positionTarget.LocalPosition = positionVector;
        else positionTarget.Position = positionVector;
    }
}

/// <summary>
/// A timeline of delayed events: each frame (scaled time) the pending ones count down, last added first, and each
/// fires once when its delay has run out. The test, reset and reset-state hooks are for a concrete sequence.
/// </summary>
public class ScriptedAnimator : Behaviour
{
    protected List<ScriptedAnimationEvent>? events;
    protected double lastTimeStamp;

    public int PendingCount => events?.Count ?? 0;

    public void AddAnimation(ScriptedAnimationEvent animationEvent)
    {
        events ??= new List<ScriptedAnimationEvent>();
        events.Add(animationEvent);
    }

    /// <summary>Drops every pending event unfired.</summary>
    public void Stop()
    {
        events?.Clear();
        lastTimeStamp = 0;
    }

    public void TestAnimation() => testAnimation();

    public void ResetAnimation() => resetAnimation();

    public void SetResetState() => setResetState();

    /// <summary>An authoring preview hook; does nothing at run time.</summary>
    public void PreviewUpdate() { }

    protected override void Update() => step(Time.DeltaTime);

    protected virtual void step(float deltaTime)
    {
        var list = events;
        if (list == null || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0 && list.Count > 0; i--)
        {
            if (i >= list.Count) continue;
            var animationEvent = list[i];
            if (animationEvent.IsCompleted)
            {
                list.RemoveAt(i);
                continue;
            }
            if (!animationEvent.Tick(deltaTime)) continue;
            animationEvent.IsCompleted = true;
            list.Remove(animationEvent);
        }
    }

    protected virtual void testAnimation() { }

    protected virtual void resetAnimation() { }

    protected virtual void setResetState() { }

    protected override void OnDestroy() => resetAnimation();
}
