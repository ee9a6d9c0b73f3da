namespace Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state). It fires when its exit time is reached (if it has one) and
/// all its conditions hold; the triggers it tests are consumed. Duration is in seconds when fixed, else a
/// fraction of the source state's length.
/// </summary>
public sealed class AnimatorStateTransition
{
    /// <summary>The target state's index in its layer; -1 means the layer's default state (an exit).</summary>
    public int DestinationIndex { get; internal set; } = -1;

    public bool IsExit { get; internal set; }
    public bool HasExitTime { get; internal set; }
    public float ExitTime { get; internal set; }
    public bool HasFixedDuration { get; internal set; } = true;
    public float Duration { get; internal set; }

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; internal set; }

    public AnimatorCondition[] Conditions { get; internal set; } = [];
}
