/*
 * Connects Haptics to the engine loop: Install sets the backend and registers the subsystem, which
 * then calls Haptics.Tick in the platform phase and Haptics.Stop on reset.
 */
namespace Engine.Platform;

/// <summary>Ends timed rumble in the platform phase.</summary>
internal sealed class HapticsSubsystem : IEngineSubsystem, ISelectiveSubsystem
{
    FrameCalls ISelectiveSubsystem.Calls => FrameCalls.Platform;

    internal static void Install(IHapticsBackend backend)
    {
        Haptics.Backend = backend;
        EngineLoop.AddSubsystem(new HapticsSubsystem());
    }

    public void OnFixedStep() { }
    public void OnRender() { }
    public void OnReset() => Haptics.Stop();

    public void OnFrame(FramePhase phase)
    {
        if (phase == FramePhase.Platform) Haptics.Tick();
    }
}
