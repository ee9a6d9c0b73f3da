/*
 * Holds a number that is clamped on construction, assignment, blending and loading, because the
 * base class's BlendTowards and AfterLoad both write through Value.
 */
namespace Engine.Rendering.Post;

/// <summary>A float, optionally kept inside [Min, Max] whenever it is set.</summary>
[Serializable]
public sealed class FloatParameter : VolumeParameter<float>
{
    public FloatParameter(float value, float? min = null, float? max = null, bool overrideState = false) : base(value, overrideState)
    {
        // A missing bound makes this comparison false, so open-ended ranges pass.
        if (min > max) throw new ArgumentException($"the range [{min}, {max}] is empty");
        Min = min;
        Max = max;
        // The base constructor stored the raw value before Min and Max were set, so it is clamped
        // here.
        this.value = Clamp(value);
    }

    FloatParameter() : this(0f) { }

    public float? Min { get; }
    public float? Max { get; }

    public override float Value
    {
        get => value;
        set => this.value = Clamp(value);
    }

    float Clamp(float v)
    {
        if (Min is float lo && v < lo) v = lo;
        if (Max is float hi && v > hi) v = hi;
        return v;
    }

    protected override float Interpolate(float from, float to, float t) => from + (to - from) * t;
}
