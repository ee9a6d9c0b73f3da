using System.Collections;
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

    protected override void OnEnable() => Setup();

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
            StopAllRoutines();
        }
        if (!GameObject.ActiveInHierarchy) return;
        pulsating = true;
        StartRoutine(linear ? ramp() : riseAndFall());
    }

    /// <summary>Stops the running pulse and a pending repeat; <paramref name="pause"/> false starts a fresh pulse at once.</summary>
    public void Pause(bool pause)
    {
        StopAllRoutines();
        pulsating = false;
        if (!pause) StartPulse();
    }

    IEnumerator ramp()
    {
        float elapsed = 0f;
        while (true)
        {
            float t = pulseDuration > 0f ? Math.Min(1f, elapsed / pulseDuration) : 1f;
            UpdatePulse(reverse ? 1f - t : t);
            if (t >= 1f) break;
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        pulsating = false;
        if (!Manual) yield return repeat();
    }

    IEnumerator riseAndFall()
    {
        float half = pulseDuration / 2f;
        bool rising = currentInterp < 0.5f;
        float elapsed = (rising ? 2f * currentInterp : 2f * (currentInterp - 0.5f)) * half;
        while (true)
        {
            float t = half > 0f ? Math.Min(1f, elapsed / half) : 1f;
            float value = rising ? t : 1f - t;
            currentInterp = value;
            UpdatePulse(value);
            if (t >= 1f)
            {
                if (!rising) break;
                rising = false;
                elapsed = 0f;
            }
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        pulsating = false;
        currentInterp = 0f;
        if (!Manual) yield return repeat();
    }

    IEnumerator repeat()
    {
        yield return Wait.RealSeconds(pulseInterval);
        StartPulse();
    }
}
