/*
 * Volume and pitch both come from one product recomputed each frame: fade factor × maxVolume ×
 * speed ratio. Callers toggle the sound on first, because speeds sent while it is off are ignored.
 */
using Engine;
using Engine.Audio;
using Tarnwick;

/// <summary>Drives the volume and pitch of a looping source from a speed, fading in and out when toggled.</summary>
public class SpeedSFX : Behaviour
{
    public float minSpeed = 0.1f;
    public float maxSpeed = 1f;
    public float pitchMin = 0.8f;
    public float pitchMaxAdd = 0.3f;
    public float pitchDelta;
    public AudioSource? audioSource;
    public float currentSpeed;
    public bool toggledOn;
    public float fadeFactor;
    public float maxVolume = 1f;

    public void toggle(bool fadeIn)
    {
        if (fadeIn == toggledOn) return;
        StopAllRoutines();
        // Starting from the present factor lets a toggle in mid-fade turn round without a jump;
        // the old tween is stopped first so that two never write fadeFactor.
        float from = fadeFactor, to = fadeIn ? 1f : 0f;
        StartRoutine(CoroutineTween.Linear(0.1f, t => fadeFactor = from + (to - from) * t, null, unscaled: true));
        toggledOn = fadeIn;
    }

    public void setSpeed(float speed)
    {
        if (toggledOn) currentSpeed = speed;
    }

    protected override void Update()
    {
        if (audioSource == null) return;
        // With the defaults, speed 0.5 fully faded in gives volume 0.5 and pitch 0.95.
        float x = fadeFactor * maxVolume * (maxSpeed > 0f ? MathF.Min(currentSpeed / maxSpeed, 1f) : 1f);
        audioSource.Volume = x;
        audioSource.Pitch = pitchMin + x * pitchMaxAdd;
    }
}
