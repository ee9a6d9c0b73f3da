using Engine.Rendering.Lights;

namespace Tarnwick;

/// <summary>Fades the intensities of 2D lights from what they were at the first fade to <see cref="FaderBase.fadeTo"/>.</summary>
public class Light2DFader : FaderBase
{
    public List<Light2D> lights2D = new();
    [NonSerialized] public List<float> initialIntensities = new();

    protected override void initialSetup()
    {
        initialIntensities.Clear();
        foreach (var l in lights2D) initialIntensities.Add(l ? l.Intensity : 0f);
    }

    protected override void fade(float value)
    {
        for (int i = 0; i < lights2D.Count && i < initialIntensities.Count; i++)
        {
            var l = lights2D[i];
            if (l) l.Intensity = initialIntensities[i] + (fadeTo - initialIntensities[i]) * value;
        }
    }
}
