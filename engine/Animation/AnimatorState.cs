namespace Engine.Animation;

public sealed class AnimatorState
{
    public AnimatorState(string name, string layerName)
    {
        Name = name;
        NameHash = Animator.Hash(name);
        FullPathHash = Animator.Hash(layerName + "." + name);
    }

    public string Name { get; }
    public int NameHash { get; }

    /// <summary>Hash of "Layer.state".</summary>
    public int FullPathHash { get; }

    /// <summary>None: the state holds the pose and lasts one second.</summary>
    public AnimationClip? Clip { get; internal set; }

    public float Speed { get; internal set; } = 1f;

    /// <summary>A float parameter multiplying the speed, or -1.</summary>
    public int SpeedParameterIndex { get; internal set; } = -1;

    /// <summary>A float parameter that sets the state's normalised time instead of the clock (motion time), or -1.</summary>
    public int TimeParameterIndex { get; internal set; } = -1;

    public AnimatorStateTransition[] Transitions { get; internal set; } = [];
}
