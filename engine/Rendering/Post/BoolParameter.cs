/*
 * Holds an on/off setting; a blend cannot mix it, so any weight above 0 switches it.
 */
namespace Engine.Rendering.Post;

[Serializable]
public sealed class BoolParameter : VolumeParameter<bool>
{
    public BoolParameter(bool value, bool overrideState = false) : base(value, overrideState) { }

    BoolParameter() : this(false) { }
}
