using Engine;
using Engine.Rendering;
using Tarnwick;

/// <summary>
/// The psychedelic look of the main camera as a component: blending in enables it and raises <see cref="Strength"/>
/// from 0 to 1 over <see cref="BlendDuration"/> of real time, blending out lowers it from 1 to 0 and then disables
/// it; a blend started during another restarts from its own beginning. Without a material it switches itself off.
/// The pipeline draws no per-camera image effects, so the strength is state for the look's material only.
/// </summary>
public class PostPsychadelic : Behaviour
{
    public const string StrengthProperty = "_Strength";

    public Material? Material;
    public float Strength;
    public float BlendDuration = 0.5f;
    public string propertyStrengthName = StrengthProperty;
    int propertyStrengthId;
    readonly Action<float> rise, fall;
    readonly Action blendedOut;

    public PostPsychadelic()
    {
        rise = t => Strength = t;
        fall = t => Strength = 1f - t;
        blendedOut = () => Enabled = false;
    }

    /// <summary>The shader id of "_Strength", looked up when enabled with a material.</summary>
    public int PropertyStrengthId => propertyStrengthId;

    protected override void OnEnable()
    {
        if (Material == null)
        {
            Enabled = false;
            return;
        }
        propertyStrengthId = Shader.PropertyId(StrengthProperty);
    }

    public void BlendIn()
    {
        Enabled = true;
        StopAllRoutines();
        CoroutineTween.CoroutineLinear(this, BlendDuration, rise, null, null, unscaled: true);
    }

    public void BlendOut()
    {
        StopAllRoutines();
        CoroutineTween.CoroutineLinear(this, BlendDuration, fall, blendedOut, null, unscaled: true);
    }
}
