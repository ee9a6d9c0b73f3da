using System.Numerics;
using Engine.Serialization;

namespace Engine.Particles;

/// <summary>
/// Emits and moves particles on the main thread, after animation in each frame (on scaled time unless
/// <see cref="MainModule.UseUnscaledTime"/>), and draws them through the <see cref="ParticleSystemRenderer"/> on
/// its object. A system is playing from <see cref="Play"/> until its emission has ended and its last particle
/// died; <see cref="Emit(int)"/> works whether or not it plays. Modules are plain objects: change their fields.
/// </summary>
[Requires(typeof(ParticleSystemRenderer))]
public sealed partial class ParticleSystem : Behaviour, ISerializationHooks
{
    /// <summary>Simulation steps taken by prewarm and <see cref="Simulate"/>.</summary>
    const float SimulationStep = 1f / 30f;

    [Serialize("Main")] MainModule main = new();
    [Serialize("Emission")] EmissionModule emission = new();
    [Serialize("Shape")] ShapeModule shape = new();
    [Serialize("VelocityOverLifetime")] VelocityOverLifetimeModule velocityOverLifetime = new();
    [Serialize("LimitVelocityOverLifetime")] LimitVelocityOverLifetimeModule limitVelocityOverLifetime = new();
    [Serialize("ColorOverLifetime")] ColorOverLifetimeModule colorOverLifetime = new();
    [Serialize("SizeOverLifetime")] SizeOverLifetimeModule sizeOverLifetime = new();
    [Serialize("RotationOverLifetime")] RotationOverLifetimeModule rotationOverLifetime = new();
    [Serialize("TextureSheetAnimation")] TextureSheetAnimationModule textureSheetAnimation = new();
    [Serialize("SubEmitters")] SubEmittersModule subEmitters = new();
    [Serialize("Collision")] CollisionModule collision = new();

    Particle[] particles = [];
    int count;
    bool playing, emitting, paused;
    float time, delayLeft, rateAccumulator, distanceAccumulator, emissionLerp;
    Vector3 lastEmitterPosition;
    int[] burstCycles = [];
    Bounds worldBounds;
    readonly List<Vector3> deaths = new();

    public MainModule Main => main;
    public EmissionModule Emission => emission;
    public ShapeModule Shape => shape;
    public VelocityOverLifetimeModule VelocityOverLifetime => velocityOverLifetime;
    public LimitVelocityOverLifetimeModule LimitVelocityOverLifetime => limitVelocityOverLifetime;
    public ColorOverLifetimeModule ColorOverLifetime => colorOverLifetime;
    public SizeOverLifetimeModule SizeOverLifetime => sizeOverLifetime;
    public RotationOverLifetimeModule RotationOverLifetime => rotationOverLifetime;
    public TextureSheetAnimationModule TextureSheetAnimation => textureSheetAnimation;
    public SubEmittersModule SubEmitters => subEmitters;
    public CollisionModule Collision => collision;

    /// <summary>Raised when a system with the stop action Callback has stopped and its last particle died.</summary>
    public event Action<ParticleSystem>? Stopped;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle of the duration.</summary>
    public float Time => time;

    /// <summary>Playing: emitting, or still showing particles after the emission ended.</summary>
    public bool IsPlaying => playing && !paused;
    public bool IsEmitting => playing && emitting && !paused;
    public bool IsPaused => paused;
    public bool IsStopped => !playing && !paused;
    /// <summary>True while it has particles or is emitting.</summary>
    public bool HasParticlesOrEmits => count > 0 || (playing && emitting);

    /// <summary>World-space box around the living particles (as of the last update).</summary>
    internal Bounds WorldBounds => worldBounds;

    internal ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    // ---- control --------------------------------------------------------------------------------

    /// <summary>Starts emitting from the beginning of the duration, or resumes a paused system.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(static s => s.PlaySelf());
    }

    void PlaySelf()
    {
        if (paused)
        {
            paused = false;
            if (playing) return;
        }
        if (playing && emitting) return;
        Restart();
        if (main.Loop && main.Prewarm)
        {
            // One whole cycle ahead, so the first frame shows the system as it runs.
            float left = main.Duration;
            while (left > 0)
            {
                float step = MathF.Min(SimulationStep, left);
                Advance(step);
                left -= step;
            }
            time = 0;
            ResetBursts();
        }
    }

    void Restart()
    {
        playing = true;
        emitting = true;
        paused = false;
        time = 0;
        rateAccumulator = distanceAccumulator = 0;
        emissionLerp = Rng.Value;
        delayLeft = main.StartDelay.Evaluate(0, Rng.Value);
        lastEmitterPosition = Transform.Position;
        ResetBursts();
    }

    void ResetBursts()
    {
        if (burstCycles.Length != emission.Bursts.Length) burstCycles = new int[emission.Bursts.Length];
        else Array.Clear(burstCycles);
    }

    /// <summary>Stops the emission; living particles play out unless <paramref name="behavior"/> clears them.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(behavior);
        if (withChildren)
        {
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) ForChildren(static s => s.StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear));
            else ForChildren(static s => s.StopSelf(ParticleSystemStopBehavior.StopEmitting));
        }
    }

    void StopSelf(ParticleSystemStopBehavior behavior)
    {
        emitting = false;
        paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
    }

    /// <summary>Freezes the system as it is; <see cref="Play"/> resumes it.</summary>
    public void Pause(bool withChildren = true)
    {
        paused = true;
        if (withChildren) ForChildren(static s => s.paused = true);
    }

    /// <summary>Removes every particle.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(static s => s.count = 0);
    }

    /// <summary>
    /// Runs the system <paramref name="seconds"/> ahead at once (from the start when <paramref name="restart"/>),
    /// then pauses it; <see cref="Play"/> continues from there.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        SimulateSelf(seconds, restart);
        if (withChildren) ForChildren(s => s.SimulateSelf(seconds, restart));
    }

    void SimulateSelf(float seconds, bool restart)
    {
        if (restart)
        {
            count = 0;
            Restart();
        }
        else if (!playing) Restart();
        paused = false;
        while (seconds > 0)
        {
            float step = MathF.Min(SimulationStep, seconds);
            Advance(step);
            seconds -= step;
        }
        paused = true;
    }

    // The systems below one, gathered without allocating; a call made while another walks them gets a list of its own.
    static readonly List<ParticleSystem> childBuffer = new();
    static bool childBufferInUse;

    void ForChildren(Action<ParticleSystem> action)
    {
        bool shared = !childBufferInUse;
        var children = shared ? childBuffer : new List<ParticleSystem>();
        childBufferInUse = true;
        try
        {
            GameObject.GetComponentsInChildren(true, children);
            for (int i = 0; i < children.Count; i++)
                if (!ReferenceEquals(children[i], this)) action(children[i]);
        }
        finally
        {
            if (shared)
            {
                children.Clear();
                childBufferInUse = false;
            }
        }
    }

    // ---- particles by hand ----------------------------------------------------------------------

    /// <summary>Emits <paramref name="count"/> particles now, from the shape with the main module's start values.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            if (!EmitOne(default, false)) break;
        UpdateBounds();
    }

    /// <summary>Emits <paramref name="count"/> particles now with the values set in <paramref name="parameters"/> replacing the system's.</summary>
    public void Emit(EmitParams parameters, int count)
    {
        for (int i = 0; i < count; i++)
            if (!EmitOne(parameters, true)) break;
        UpdateBounds();
    }

    /// <summary>Copies the living particles into <paramref name="buffer"/> (as many as fit) and returns how many it copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the particles with the first <paramref name="size"/> of <paramref name="buffer"/> (up to the maximum).</summary>
    public void SetParticles(Particle[] buffer, int size)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Clamp(size, 0, Math.Min(buffer.Length, Math.Max(0, main.MaxParticles)));
        Reserve(n);
        Array.Copy(buffer, particles, n);
        count = n;
        UpdateBounds();
    }

    /// <summary>Makes room now for all the particles the system may hold (its maximum), so emitting up to it later allocates nothing.</summary>
    public void ReserveMaxParticles() => Reserve(Math.Max(0, main.MaxParticles));

    void Reserve(int n)
    {
        if (particles.Length >= n) return;
        int cap = Math.Max(n, Math.Min(Math.Max(16, particles.Length * 2), Math.Max(n, main.MaxParticles)));
        Array.Resize(ref particles, cap);
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    internal override void EngineEnable()
    {
        base.EngineEnable();
        ParticleSystemManager.Instance.Add(this);
        if (main.PlayOnAwake) Play(false);
    }

    internal override void EngineDisable()
    {
        ParticleSystemManager.Instance.Remove(this);
        base.EngineDisable();
    }

    public void BeforeSave() { }

    public void AfterLoad()
    {
        main ??= new MainModule();
        emission ??= new EmissionModule();
        emission.Bursts ??= [];
        shape ??= new ShapeModule();
        velocityOverLifetime ??= new VelocityOverLifetimeModule();
        limitVelocityOverLifetime ??= new LimitVelocityOverLifetimeModule();
        colorOverLifetime ??= new ColorOverLifetimeModule();
        sizeOverLifetime ??= new SizeOverLifetimeModule();
        rotationOverLifetime ??= new RotationOverLifetimeModule();
        textureSheetAnimation ??= new TextureSheetAnimationModule();
        subEmitters ??= new SubEmittersModule();
        subEmitters.Death ??= [];
        collision ??= new CollisionModule();
    }
}
