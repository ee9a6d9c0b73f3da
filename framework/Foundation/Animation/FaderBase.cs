using Engine;

namespace Tarnwick;

/// <summary>
/// Runs one eased fade (quadratic ease-out, real time) of some value from its captured initial state towards
/// <see cref="fadeTo"/>: once after the first frame, or at every enable with <see cref="onEnable"/>, each after
/// <see cref="fadeDelay"/> real seconds; a negative delay leaves fading to <see cref="Fade"/> calls. The initial
/// values are captured at the first fade and never again, so overlapping fades all start from them.
/// </summary>
public class FaderBase : Behaviour
{
    public float fadeTo;
    public float fadeDuration = 1f;
    public float fadeDelay = 1f;
    public bool onEnable;
    [NonSerialized] public bool initialsSet;

    protected float FadeTo => fadeTo;

    protected override void Start()
    {
        if (!onEnable) Schedule();
    }

    protected override void OnEnable()
    {
        if (onEnable) Schedule();
    }

    void Schedule()
    {
        if (fadeDelay >= 0f) CoroutineTween.CoroutineDelayedExecute(this, fadeDelay, () => Fade(), unscaled: true);
    }

    public void Fade(float duration = -1f)
    {
        if (!initialsSet)
        {
            initialSetup();
            initialsSet = true;
        }
        if (duration < 0f) duration = fadeDuration;
        CoroutineTween.CoroutineQuadOut(this, duration, fade, null, unscaled: true);
    }

    /// <summary>Captures the values the fade starts from.</summary>
    protected virtual void initialSetup() { }

    /// <summary>Applies the fade at progress <paramref name="value"/> (0 = initial, 1 = <see cref="fadeTo"/>).</summary>
    protected virtual void fade(float value) { }
}
