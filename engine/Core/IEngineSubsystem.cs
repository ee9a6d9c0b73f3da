namespace Engine;

/// <summary>Points in the frame where subsystems (input, animation, audio, UI) do their work.</summary>
public enum FramePhase { Platform, Input, Animation, LateAnimation, UiLayout, Audio, EndOfFrame }

/// <summary>A part of the engine the loop drives (physics, rendering, audio...). Core knows them only through this.</summary>
public interface IEngineSubsystem
{
    /// <summary>Inside each fixed step, after FixedUpdate: physics steps and dispatches here.</summary>
    void OnFixedStep();

    void OnFrame(FramePhase phase);

    void OnRender();

    /// <summary>Drops all state, between tests and at shutdown.</summary>
    void OnReset();
}
