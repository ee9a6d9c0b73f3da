using Engine;
using Engine.Rendering.Lights;

namespace Vell;

/// <summary>
/// A light whose volume strength cycles with horizontal travel: once per 1 / <see cref="onOffPerDistance"/> units,
/// along <see cref="intensityCurve"/>, between <see cref="minIntensityPercentage"/> of its start and its start.
/// </summary>
public class CanopeLight : Behaviour
{
    public AnimationCurve? intensityCurve;
    public Light2D? light;
    public float minIntensityPercentage = 0.5f;
    public float onOffPerDistance = 1f;
    public float startOffset = 1f;
    float startIntensity;
    float minIntensity;
    float startX;

    protected override void Start()
    {
        startX = Transform.Position.X;
        if (light != null) startIntensity = light.VolumeIntensity;
    }

    protected override void Update()
    {
        if (light == null) return;
        minIntensity = startIntensity * minIntensityPercentage;
        float d = startOffset + MathF.Abs((startX - Transform.Position.X) * onOffPerDistance);
        float fraction = d - MathF.Floor(d);
        float a = intensityCurve != null ? intensityCurve.Evaluate(fraction) : fraction;
        light.VolumeIntensity = minIntensity + (startIntensity - minIntensity) * Math.Clamp(a, 0f, 1f);
    }
}
