namespace Engine.Animation;

/// <summary>A layer's state as of the last animator update. Normalised time grows past 1 (its whole part counts loops).</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, float speed, bool loop)
    {
        ShortNameHash = shortNameHash;
        FullPathHash = fullPathHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    public float NormalizedTime { get; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length { get; }

    public float Speed { get; }
    public bool Loop { get; }

    /// <summary>True for the state's own name or its "Layer.state" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.Hash(name);
        return h == ShortNameHash || h == FullPathHash;
    }
}
