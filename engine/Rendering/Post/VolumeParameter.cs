namespace Engine.Rendering.Post;

/// <summary>
/// A setting of a volume component. Only overridden parameters take part in blending; the others leave the
/// value blended so far (starting from the component's defaults) untouched.
/// </summary>
public abstract class VolumeParameter
{
    [Serialize("override")] protected bool overrideState;

    public bool OverrideState
    {
        get => overrideState;
        set => overrideState = value;
    }

    /// <summary>Takes the other parameter's value (not its override state).</summary>
    internal abstract void SetValueFrom(VolumeParameter other);

    /// <summary>Moves the value towards the other parameter's value by t in [0, 1].</summary>
    internal abstract void BlendTowards(VolumeParameter other, float t);
}
