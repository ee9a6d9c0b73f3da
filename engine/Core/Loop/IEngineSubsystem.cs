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

/// <summary>The calls a subsystem takes from the loop: one bit per frame phase, then the fixed step and rendering.</summary>
[Flags]
internal enum FrameCalls
{
    None = 0,
    Platform = 1 << FramePhase.Platform,
    Input = 1 << FramePhase.Input,
    Animation = 1 << FramePhase.Animation,
    LateAnimation = 1 << FramePhase.LateAnimation,
    UiLayout = 1 << FramePhase.UiLayout,
    Audio = 1 << FramePhase.Audio,
    EndOfFrame = 1 << FramePhase.EndOfFrame,
    FixedStep = 1 << 16,
    Render = 1 << 17,
    All = -1,
}

/// <summary>An engine subsystem that says which calls it takes, so the loop skips the others (a subsystem without it takes all).</summary>
internal interface ISelectiveSubsystem
{
    FrameCalls Calls { get; }
}
