/*
 * Offsets the object's local pose with Perlin noise, scaled by an amplitude that coroutine tweens
 * raise from 0 to 1 and lower again. Shake runs all three phases, while FadeIn holds full strength
 * until another call ends it. Starting or ending a shake first stops the routine in progress, so
 * two envelopes do not write the pose at once. The running flag tells whether the captured rest
 * pose is still in use.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Tarnwick;

/// <summary>
/// Shakes its object's local position and z rotation with smooth noise around the pose it had when the shake
/// began: a fade-in, a sustain and a fade-out. The envelope runs on real time, the noise on scaled time, so at
/// time scale 0 the offset freezes while the envelope goes on. The shaken position keeps z at 0.
/// </summary>
public class Shaker : Behaviour
{
    public float Roughness;
    public float FadeInDuration;
    public float FadeOutDuration;
    public float ShakeDuration;
    public Vector2 PositionMax;
    public float RotationMax;
    public bool RunOnAwake;
    public bool RunStopOnEnableDisable;

    [NonSerialized] bool running;
    [NonSerialized] float tick;
    [NonSerialized] Transform? _transform;
    [NonSerialized] Vector3 startPosition;
    [NonSerialized] float startAngle;

    public bool Running => running;

    protected override void OnEnable()
    {
        tick = Rng.Range(-100, 100);
        _transform = Transform;
        if (RunStopOnEnableDisable) FadeIn();
    }

    protected override void Start()
    {
        if (RunOnAwake) Shake();
    }

    protected override void OnDisable()
    {
        if (RunStopOnEnableDisable) FadeOut();
    }

    public void Shake() => Begin(ShakeRoutine());

    public void FadeIn() => Begin(FadeInRoutine());

    public void FadeOut()
    {
        StopAllRoutines();
        if (GameObject.ActiveInHierarchy) StartRoutine(FadeOutRoutine());
    }

    public void Stop(bool reset)
    {
        StopAllRoutines();
        // Without a reset the object stays where the shake left it, and the next start captures
        // that pose as its origin.
        if (reset) Restore();
        running = false;
    }

    void Begin(IEnumerator routine)
    {
        _transform ??= Transform;
        // The rest pose is captured only while idle. A restart in mid-shake would otherwise take
        // the displaced pose as its origin, and the object would drift.
        if (!running)
        {
            startPosition = _transform.LocalPosition;
            startAngle = _transform.LocalEulerAngles.Z;
        }
        StopAllRoutines();
        StartRoutine(routine);
    }

    void Step(float amplitude)
    {
        float nx = GameMath.PerlinNoise(tick, 0f), ny = GameMath.PerlinNoise(0f, tick), nr = GameMath.PerlinNoise(tick, tick);
        tick += Time.DeltaTime * Roughness;
        var t = _transform ?? Transform;
        // Subtracting 0.5 centres the noise, so PositionMax is the full width of the swing: X 2,
        // noise 0.75 and amplitude 1 give an offset of 0.5.
        t.LocalPosition = new Vector3(startPosition.X + (nx - 0.5f) * PositionMax.X * amplitude, startPosition.Y + (ny - 0.5f) * PositionMax.Y * amplitude, 0f);
        t.LocalEulerAngles = new Vector3(0f, 0f, startAngle + (nr - 0.5f) * RotationMax * amplitude);
    }

    void Restore()
    {
        var t = _transform ?? Transform;
        t.LocalPosition = startPosition;
        t.LocalEulerAngles = new Vector3(0f, 0f, startAngle);
    }

    IEnumerator ShakeRoutine()
    {
        running = true;
        yield return CoroutineTween.Linear(FadeInDuration, Step, unscaled: true);
        yield return CoroutineTween.Linear(ShakeDuration, _ => Step(1f), unscaled: true);
        yield return FadeOutRoutine();
    }

    IEnumerator FadeInRoutine()
    {
        running = true;
        yield return CoroutineTween.Linear(FadeInDuration, Step, unscaled: true);
        // The huge duration keeps full strength going until another call stops the routine.
        yield return CoroutineTween.Linear(float.MaxValue, _ => Step(1f), unscaled: true);
    }

    IEnumerator FadeOutRoutine()
    {
        yield return CoroutineTween.Linear(FadeOutDuration, x => Step(1f - x), unscaled: true);
        // Puts back the exact captured position, including the z that Step sets to 0.
        Restore();
        running = false;
    }
}
