namespace Engine.Animation;

/// <summary>One animated object reference of one animator; the clip with the most weight picks the value.</summary>
internal struct ObjectBinding
{
    public EngineObject Target;
    public ObjectMember Member;
    public EngineObject? Default;
    public EngineObject? Value;
    public bool Has;
    public EngineObject? LayerValue;
    public float LayerWeight;
    public float LayerBest;
    public int LayerStamp;
}
