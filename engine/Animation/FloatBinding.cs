namespace Engine.Animation;

/// <summary>One animated float of one animator: its target, its value before animation, and the frame's blend sums.</summary>
internal struct FloatBinding
{
    public EngineObject Target;
    public FloatMember Member;
    public float Default;
    public float Value;
    public bool Has;
    public float LayerSum;
    public float LayerWeight;
    public int LayerStamp;
}
