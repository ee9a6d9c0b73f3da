using System.Collections;
using Engine;

namespace Tarnwick;

/// <summary>
/// A component that animates one property of its object towards a target and back on scaled time, with an easing
/// equation per leg, delays, an optional endless loop, leg events and awaitable completions.
/// </summary>
public abstract class TweenBase : Behaviour
{
    public delegate float EaseDelegateMethod(float time, float from, float delta, float duration);

    [Serializable]
    public class TweenBaseEvent : SceneEvent<TweenBase>;

    const float TwoPi = 6.2831855f;

    public EaseTypes EaseType = EaseTypes.EaseOutQuad;
    public float Duration = 0.7f;
    public float Delay;
    public string? OnCompleteMethod;
    public EaseTypes RewindEaseType = EaseTypes.EaseOutQuad;
    public float RewindDuration = 0.7f;
    public float RewindDelay;
    public TweenBaseEvent RewindCompleted = new();
    public TweenBaseEvent Completed = new();
    public bool Autostart;
    public bool Loop;

    protected float t;
    protected float d;
    protected bool isRewinding;
    protected Transform? _transform;
    protected EaseDelegateMethod easingDelegateMethod = easeOutQuad;
    protected bool scaledTime = true;

    /// <summary>Legs advance on scaled time (true) or on real time, as screens shown while the game clock stands need.</summary>
    public bool ScaledTime
    {
        get => scaledTime;
        set => scaledTime = value;
    }
    protected bool started;
    protected TaskCompletionSource? completion;
    protected TaskCompletionSource? rewindCompletion;

    public virtual Transform myTransform
    {
        get
        {
            if (_transform == null) _transform = Transform;
            return _transform!;
        }
    }

    protected override void OnEnable()
    {
        _transform = Transform;
        if (!started)
        {
            started = true;
            SetupOnStart();
        }
        if (Autostart) Begin();
    }

    protected virtual void SetupOnStart() { }

    public virtual void Begin() => Begin(0f);

    public virtual void Stop() => StopAllRoutines();

    public virtual void Resume()
    {
        if (GameObject.ActiveInHierarchy) setEasingEquation(EaseType);
    }

    /// <summary>Arms a forward leg; a completion still pending from an earlier leg is completed, not abandoned.</summary>
    public virtual void Begin(float offset)
    {
        if (!GameObject.ActiveInHierarchy) return;
        var replaced = completion;
        completion = new TaskCompletionSource();
        replaced?.TrySetResult();
        StopAllRoutines();
        d = Duration;
        isRewinding = false;
        t = offset;
        setEasingEquation(EaseType);
    }

    /// <summary>Arms a backward leg with a fresh completion, completing one still pending.</summary>
    public virtual void Rewind()
    {
        if (!GameObject.ActiveInHierarchy) return;
        var replaced = rewindCompletion;
        rewindCompletion = new TaskCompletionSource();
        replaced?.TrySetResult();
        StopAllRoutines();
        d = RewindDuration;
        isRewinding = true;
        t = 0f;
        setEasingEquation(RewindEaseType);
    }

    protected virtual void doneTweening() { }

    protected virtual void updateValue() { }

    /// <summary>Completes when the forward leg ends; call <see cref="Begin()"/> first. A finished leg's task stays
    /// completed until the next leg, so a leg that ended inside Begin still reads as done.</summary>
    public Task Complete() => (completion ??= new TaskCompletionSource()).Task;

    /// <summary>Completes when the backward leg ends; call <see cref="Rewind"/> first.</summary>
    public Task RewindComplete() => (rewindCompletion ??= new TaskCompletionSource()).Task;

    protected void onComplete() => onComplete(true);

    protected void onRewindComplete() => onRewindComplete(true);

    /// <summary>An empty leg (target equals start) completes without starting the opposite leg, so a loop cannot spin.</summary>
    protected void onComplete(bool mayLoop)
    {
        Completed.Invoke(this);
        completion?.TrySetResult();
        if (Loop && mayLoop) Rewind();
    }

    protected void onRewindComplete(bool mayLoop)
    {
        RewindCompleted.Invoke(this);
        rewindCompletion?.TrySetResult();
        if (Loop && mayLoop) Begin();
    }

    protected object? legDelay()
    {
        float delay = isRewinding ? RewindDelay : Delay;
        if (!(delay > 0f)) return null;
        return scaledTime ? Wait.Seconds(delay) : Wait.RealSeconds(delay);
    }

    protected float frameDelta => scaledTime ? Time.DeltaTime : Time.UnscaledDeltaTime;

    /// <summary>
    /// One leg: its delay, then each frame <c>t</c> advances by the frame delta; the leg ends in
    /// <see cref="doneTweening"/> with the exact target, otherwise <paramref name="step"/> writes the eased value.
    /// The vector engine first waits for the end of a frame that alone covers the whole leg.
    /// </summary>
    protected IEnumerator runLeg(Action step, bool waitOutLongFrames)
    {
        var delay = legDelay();
        if (delay != null) yield return delay;
        while (true)
        {
            if (t >= d) break;
            float dt = frameDelta;
            if (waitOutLongFrames && dt >= d) yield return Wait.EndOfFrame;
            t += dt;
            if (t >= d) break;
            step();
            yield return null;
        }
        doneTweening();
    }

    /// <summary>Selects the equation of a known value; any other value keeps the current one.</summary>
    public void setEasingEquation(EaseTypes type)
    {
        EaseDelegateMethod? f = type switch
        {
            EaseTypes.EaseOutQuad => easeOutQuad,
            EaseTypes.EaseInQuad => easeInQuad,
            EaseTypes.EaseInOutQuad => easeInOutQuad,
            EaseTypes.EaseOutBounce => easeOutBounce,
            EaseTypes.EaseInBounce => easeInBounce,
            EaseTypes.EaseInOutBounce => easeInOutBounce,
            EaseTypes.EaseOutBack => easeOutBack,
            EaseTypes.EaseInBack => easeInBack,
            EaseTypes.EaseInOutBack => easeInOutBack,
            EaseTypes.EaseOutElastic => easeOutElastic,
            EaseTypes.EaseInElastic => easeInElastic,
            EaseTypes.EaseLinear => easeLinear,
            _ => null,
        };
        if (f != null) easingDelegateMethod = f;
    }

    // ---- easing equations (elapsed t, from b, delta c, duration d) --------------------------------

    public static float easeLinear(float t, float b, float c, float d) => b + c * (t / d);

    public static float easeInQuad(float t, float b, float c, float d)
    {
        float u = t / d;
        return b + c * u * u;
    }

    public static float easeOutQuad(float t, float b, float c, float d)
    {
        float u = t / d;
        return b - c * u * (u - 2f);
    }

    public static float easeInOutQuad(float t, float b, float c, float d)
    {
        float v = t / (d / 2f);
        if (v < 1f) return b + c / 2f * v * v;
        return b - c / 2f * ((v - 1f) * (v - 3f) - 1f);
    }

    public static float easeOutBounce(float t, float b, float c, float d)
    {
        float u = t / d;
        if (u < 1f / 2.75f) return b + c * (7.5625f * u * u);
        if (u < 2f / 2.75f)
        {
            u -= 1.5f / 2.75f;
            return b + c * (7.5625f * u * u + 0.75f);
        }
        if (u < 2.5 / 2.75)
        {
            u -= 2.25f / 2.75f;
            return b + c * (7.5625f * u * u + 0.9375f);
        }
        u -= 2.625f / 2.75f;
        return b + c * (7.5625f * u * u + 0.984375f);
    }

    public static float easeInBounce(float t, float b, float c, float d) => b + c - easeOutBounce(d - t, 0f, c, d);

    public static float easeInOutBounce(float t, float b, float c, float d)
    {
        if (t < d / 2f) return b + 0.5f * (c - easeOutBounce(d - 2f * t, 0f, c, d));
        return b + 0.5f * c + 0.5f * easeOutBounce(2f * t - d, 0f, c, d);
    }

    public static float easeInBack(float t, float b, float c, float d)
    {
        float u = t / d;
        return b + c * u * u * (2.70158f * u - 1.70158f);
    }

    public static float easeOutBack(float t, float b, float c, float d)
    {
        float v = t / d - 1f;
        return b + c * (v * v * (2.70158f * v + 1.70158f) + 1f);
    }

    public static float easeInOutBack(float t, float b, float c, float d)
    {
        float v = t / (d / 2f);
        if (v < 1f) return b + c / 2f * (v * v * (3.5949094f * v - 2.5949094f));
        float w = v - 2f;
        return b + c / 2f * (w * w * (3.5949094f * w + 2.5949094f) + 2f);
    }

    public static float easeOutElastic(float t, float b, float c, float d)
    {
        if (t == 0f) return b;
        float u = t / d;
        if (u == 1f) return b + c;
        float p = 0.3f * d, s = p / 4f;
        return b + c + c * MathF.Pow(2f, -10f * u) * MathF.Sin((u * d - s) * TwoPi / p);
    }

    public static float easeInElastic(float t, float b, float c, float d)
    {
        if (t == 0f) return b;
        float u = t / d;
        if (u == 1f) return b + c;
        float p = 0.3f * d, s = p / 4f, v = u - 1f;
        return b - c * MathF.Pow(2f, 10f * v) * MathF.Sin((v * d - s) * TwoPi / p);
    }
}
