using Engine.Serialization;

namespace Engine.Rendering.Post;

/// <summary>A parameter holding a value of T. Values that cannot be interpolated switch as soon as a blend weight is above 0.</summary>
public abstract class VolumeParameter<T> : VolumeParameter, ISerializationHooks
{
    [Serialize("value")] protected T value;

    protected VolumeParameter(T value, bool overrideState)
    {
        this.value = value;
        this.overrideState = overrideState;
    }

    public virtual T Value
    {
        get => value;
        set => this.value = value;
    }

    /// <summary>Sets the value and marks it overridden.</summary>
    public void Override(T newValue)
    {
        overrideState = true;
        Value = newValue;
    }

    protected virtual T Interpolate(T from, T to, float t) => t > 0 ? to : from;

    internal override void SetValueFrom(VolumeParameter other) => value = ((VolumeParameter<T>)other).value;

    internal override void BlendTowards(VolumeParameter other, float t) => Value = Interpolate(value, ((VolumeParameter<T>)other).value, t);

    void ISerializationHooks.BeforeSave() { }

    // Data sets the field directly; going through the setter applies the parameter's range.
    void ISerializationHooks.AfterLoad() => Value = value;

    public static implicit operator T(VolumeParameter<T> parameter) => parameter.value;

    public override string ToString() => $"{value} ({(overrideState ? "override" : "default")})";
}
