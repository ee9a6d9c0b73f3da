using Engine;

namespace Vell;

/// <summary>
/// A short animation of one value on real time that a subclass turns into a colour, a light or a material value
/// (<see cref="UpdatePulse"/>). A pulse rises from 0 to 1 and falls back over <see cref="pulseDuration"/> (or, with
/// <see cref="linear"/>, ramps once, downwards with <see cref="reverse"/>), then, unless <see cref="Manual"/>, rests
/// <see cref="pulseInterval"/> and runs again. Enabling the component (<see cref="Setup"/>) starts the cycle anew.
/// </summary>
public class Pulse : Behaviour
{
    public bool Manual;
    public float pulseDuration = 1f;
    public float pulseInterval = 5f;
    public bool pulsating;
    public bool linear;
    public bool reverse;
    public bool canRestartEarly;
    /// <summary>The last value sent in the rise-and-fall mode; a restart continues from it.</summary>
    public float currentInterp;

    enum Phase { None, Ramp, RiseAndFall, Rest }

    Phase phase;
    bool rising;
    float elapsed, restUntil;
    int steppedFrame = -1;

    protected override void OnEnable() => Setup();

    protected override void OnDisable() => phase = Phase.None;

    public virtual void Setup()
    {
        pulsating = false;
        if (!Manual) StartPulse();
    }

    /// <summary>Shows the pulse at <paramref name="value"/>.</summary>
    public virtual void UpdatePulse(float value) { }

    public void StartPulse()
    {
        if (pulsating)
        {
            if (!canRestartEarly) return;
            phase = Phase.None;
        }
        if (!GameObject.ActiveInHierarchy) return;
        pulsating = true;
        phase = linear ? Phase.Ramp : Phase.RiseAndFall;
        if (linear) elapsed = 0f;
        else
        {
            float half = pulseDuration / 2f;
            rising = currentInterp < 0.5f;
            elapsed = (rising ? 2f * currentInterp : 2f * (currentInterp - 0.5f)) * half;
        }
        steppedFrame = Time.FrameCount;
        step();
    }

    /// <summary>Stops the running pulse and a pending repeat; <paramref name="pause"/> false starts a fresh pulse at once.</summary>
    public void Pause(bool pause)
    {
        phase = Phase.None;
        pulsating = false;
        if (!pause) StartPulse();
    }

    // The pulse and its rest run frame by frame here rather than as routines, so a pulse starts nothing new.
    protected override void Update()
    {
        if (phase == Phase.None || steppedFrame == Time.FrameCount) return;
        steppedFrame = Time.FrameCount;
        if (phase == Phase.Rest)
        {
            if (Time.UnscaledTime < restUntil) return;
            phase = Phase.None;
            StartPulse();
            return;
        }
        elapsed += Time.UnscaledDeltaTime;
        step();
    }

    void step()
    {
        if (phase == Phase.Ramp)
        {
            float t = pulseDuration > 0f ? Math.Min(1f, elapsed / pulseDuration) : 1f;
            UpdatePulse(reverse ? 1f - t : t);
            if (t >= 1f) finish();
            return;
        }
        float half = pulseDuration / 2f;
        float f = half > 0f ? Math.Min(1f, elapsed / half) : 1f;
        float value = rising ? f : 1f - f;
        currentInterp = value;
        UpdatePulse(value);
        if (f < 1f) return;
        if (rising)
        {
            rising = false;
            elapsed = 0f;
            return;
        }
        currentInterp = 0f;
        finish();
    }

    void finish()
    {
        pulsating = false;
        if (Manual) phase = Phase.None;
        else (phase, restUntil) = (Phase.Rest, Time.UnscaledTime + pulseInterval);
    }
}
