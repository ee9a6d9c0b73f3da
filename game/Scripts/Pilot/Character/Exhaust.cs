using Engine;
using Engine.Animation;
using Engine.Particles;

namespace Vell;

/// <summary>
/// The jetpack's plume, on the template an exhaust item names: each frame the pilot's thrust and reverse thrust set
/// the emission of the plume, its heat distortion and the reverse jets and pick the plume's animation; steering sets
/// the side jets. Rates are particles per second.
/// </summary>
public class Exhaust : Behaviour
{
    public enum ExhaustDirection
    {
        Left = 0,
        Right = 1,
        Both = 2,
    }

    public ParticleSystem? mainParticles;
    public ParticleSystem? distortionParticles;
    public ParticleSystem? leftSteeringParticles;
    public Transform? leftSteeringParticlesTransform;
    public ParticleSystem? rightSteeringParticles;
    public Transform? rightSteeringParticlesTransform;
    public ParticleSystem[] reverseParticles = [];
    public Animator? animator;
    public string idleAnimationName = "";
    public string[] thrustAnimationNames = [];
    public int thrustAnimationsCount;
    public int EmitionRateIdle = 5;
    public int EmitionRateAccelerating = 40;
    public int SteeringEmitionRateIdle;
    public int SteeringEmitionRateFull = 50;
    [NonSerialized] public bool stopped;
    [NonSerialized] public int currentAnimationIndex = -1;

    protected override void Start()
    {
        if (leftSteeringParticles != null) leftSteeringParticlesTransform = leftSteeringParticles.Transform;
        if (rightSteeringParticles != null) rightSteeringParticlesTransform = rightSteeringParticles.Transform;
        thrustAnimationsCount = thrustAnimationNames.Length;
        // Room for every particle the plume and the jets may hold, so no flight grows a buffer.
        mainParticles.OrNull()?.ReserveMaxParticles();
        distortionParticles.OrNull()?.ReserveMaxParticles();
        leftSteeringParticles.OrNull()?.ReserveMaxParticles();
        rightSteeringParticles.OrNull()?.ReserveMaxParticles();
        foreach (var system in reverseParticles) system.OrNull()?.ReserveMaxParticles();
    }

    /// <summary>The thrust animation for a thrust: −1 (idle) for none, else an index into the names, never past the last.</summary>
    public static int AnimationIndex(float thrust, int count)
    {
        if (thrust <= 0f || count <= 0) return -1;
        return Math.Min((int)((count - 1) * thrust), count - 1);
    }

    public void EmitExhaustParticles(float thrust, float reverse)
    {
        float reverseRate = MathF.Min(MathF.Abs(reverse), 1f) * EmitionRateAccelerating;
        foreach (var system in reverseParticles) setEmitionParticleSystemEmitionRate(system, reverseRate);
        float c = Math.Clamp(MathF.Abs(thrust), 0.2f, 1f);
        float rate = EmitionRateIdle + c * EmitionRateAccelerating;
        setEmitionParticleSystemEmitionRate(mainParticles, rate);
        setEmitionParticleSystemEmitionRate(distortionParticles, rate);
        int index = AnimationIndex(thrust, thrustAnimationsCount);
        if (index == currentAnimationIndex) return;
        currentAnimationIndex = index;
        play(index < 0 ? idleAnimationName : thrustAnimationNames[index]);
    }

    /// <summary>Without input: ignored once stopped; idle emission (and the idle animation), or the drive from no thrust.</summary>
    public void EmitExhaustParticles(bool emit)
    {
        if (stopped) return;
        if (!emit)
        {
            EmitExhaustParticles(0f, 0f);
            return;
        }
        play(idleAnimationName);
        currentAnimationIndex = -1;
        setEmitionParticleSystemEmitionRate(mainParticles, EmitionRateIdle);
        setEmitionParticleSystemEmitionRate(distortionParticles, EmitionRateIdle);
        foreach (var system in reverseParticles) setEmitionParticleSystemEmitionRate(system, 0f);
    }

    public void EmitSteeringParticles(ExhaustDirection direction, float factor)
    {
        float f = MathF.Abs(factor);
        if (f > 0.1f) f = Math.Clamp(f, 0.2f, 1f);
        float rate = SteeringEmitionRateIdle + f * SteeringEmitionRateFull;
        setEmitionParticleSystemEmitionRate(leftSteeringParticles, direction is ExhaustDirection.Left or ExhaustDirection.Both ? rate : 0f);
        setEmitionParticleSystemEmitionRate(rightSteeringParticles, direction is ExhaustDirection.Right or ExhaustDirection.Both ? rate : 0f);
    }

    public void Stop()
    {
        stopped = true;
        off(mainParticles);
        off(distortionParticles);
        foreach (var system in reverseParticles) off(system);
        off(leftSteeringParticles);
        off(rightSteeringParticles);
        if (animator != null) animator.Enabled = false;
        GameObject.SetActive(false);
    }

    static void off(ParticleSystem? system)
    {
        if (system != null) system.GameObject.SetActive(false);
    }

    public static void setEmitionParticleSystemEmitionRate(ParticleSystem? system, float rate)
    {
        if (system != null) system.Emission.RateOverTime = new MinMaxCurve(rate);
    }

    void play(string state)
    {
        if (animator != null && animator.HasController && !string.IsNullOrEmpty(state)) animator.Play(state);
    }
}
