namespace Engine.Particles;

/// <summary>Moves every enabled particle system once a frame, after animation (frame phase 9).</summary>
internal sealed class ParticleSystemManager : IEngineSubsystem, ISelectiveSubsystem
{
    FrameCalls ISelectiveSubsystem.Calls => FrameCalls.Animation;

    public static readonly ParticleSystemManager Instance = new();

    readonly List<ParticleSystem> systems = new();
    ParticleSystem[] pass = [];

    public int Count => systems.Count;

    public void Add(ParticleSystem system)
    {
        if (!systems.Contains(system)) systems.Add(system);
    }

    public void Remove(ParticleSystem system) => systems.Remove(system);

    public void OnFixedStep() { }

    public void OnFrame(FramePhase phase)
    {
        if (phase != FramePhase.Animation) return;
        // A copy, so systems that switch objects off or on while updating do not upset the walk.
        int n = systems.Count;
        if (pass.Length < n) pass = new ParticleSystem[Math.Max(n, pass.Length * 2)];
        systems.CopyTo(pass);
        for (int i = 0; i < n; i++)
        {
            var s = pass[i];
            pass[i] = null!;
            if (!s.IsActiveAndEnabled) continue;
            try
            {
                s.Tick(s.Main.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, s);
            }
        }
    }

    public void OnRender() { }

    public void OnReset()
    {
        systems.Clear();
        pass = [];
    }
}
