using Engine;
using Engine.Rendering.Lights;

namespace Vell;

/// <summary>
/// A focus that dims while focused: the interface graphics of itself or of everything else (tags in
/// <see cref="ignoreTags"/> excepted) take <see cref="dimColor"/> with their own alpha, and every 2D light of the scene
/// <see cref="dimLightIntensity"/>; restoring gives each back what it had.
/// </summary>
public class TutorialDimmer : TutorialFocus
{
    public enum DimTarget { Nothing = 0, SelfRecursive = 1, AllOthers = 2 }

    public DimTarget dimTarget;
    public List<string> ignoreTags = ["DoNotDim"];
    public Color dimColor = new(0.2f, 0.2f, 0.2f, 1f);
    public float dimLightIntensity = 0.05f;
    readonly Dictionary<Graphic, Color> graphicColors = new();
    readonly Dictionary<Light2D, float> lightIntensities = new();

    public void SetDimTarget(DimTarget target) => dimTarget = target;

    public override void Focus()
    {
        if (IsFocused) return;
        foreach (var graphic in graphicsToDim())
        {
            graphicColors[graphic] = graphic.Color;
            graphic.Color = new Color(dimColor.R, dimColor.G, dimColor.B, graphic.Color.A);
        }
        foreach (var light in FindObjectsOfType<Light2D>())
        {
            lightIntensities[light] = light.Intensity;
            light.Intensity = dimLightIntensity;
        }
        base.Focus();
    }

    public override void Restore()
    {
        if (!IsFocused) return;
        foreach (var (graphic, color) in graphicColors)
            if (graphic != null) graphic.Color = color;
        foreach (var (light, intensity) in lightIntensities)
            if (light != null) light.Intensity = intensity;
        graphicColors.Clear();
        lightIntensities.Clear();
        base.Restore();
    }

    IEnumerable<Graphic> graphicsToDim()
    {
        if (dimTarget == DimTarget.Nothing) return [];
        var own = new HashSet<Graphic>(GetComponentsInChildren<Graphic>(includeInactive: true));
        var chosen = dimTarget == DimTarget.SelfRecursive ? own : FindObjectsOfType<Graphic>().Where(g => !own.Contains(g));
        return chosen.Where(g => !ignoreTags.Contains(g.GameObject.Tag)).ToList();
    }
}
