namespace Engine.Animation;

/// <summary>
/// Calls a method by name on the behaviours of the animator's object when a playing clip crosses
/// <see cref="Time"/>. The method takes no parameter, or one string, float, int or object reference.
/// </summary>
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = "";
    public string? StringParameter;
    public float FloatParameter;
    public int IntParameter;
    public EngineObject? ObjectReferenceParameter;
}
