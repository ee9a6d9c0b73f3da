namespace Engine;

/// <summary>Things a routine can yield. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    /// <summary>Resumes after the next physics step's callbacks.</summary>
    public static readonly object FixedStep = new WaitMarker("FixedStep");

    /// <summary>Resumes at the end of this frame, after rendering.</summary>
    public static readonly object EndOfFrame = new WaitMarker("EndOfFrame");

    public static WaitSeconds Seconds(float seconds) => new(seconds, unscaled: false);
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, unscaled: true);
    public static WaitCondition Until(Func<bool> condition) => new(condition, until: true);
    public static WaitCondition While(Func<bool> condition) => new(condition, until: false);

    sealed class WaitMarker(string name)
    {
        public override string ToString() => name;
    }
}

public sealed class WaitSeconds(float seconds, bool unscaled)
{
    public float Seconds { get; } = seconds;
    public bool Unscaled { get; } = unscaled;
}

public sealed class WaitCondition(Func<bool> condition, bool until)
{
    public Func<bool> Condition { get; } = condition;
    public bool Until { get; } = until;
}

/// <summary>Custom waits: the routine resumes in the first frame where <see cref="KeepWaiting"/> is false.</summary>
public abstract class WaitInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>An operation a routine can wait on (scene loads, content handles).</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
