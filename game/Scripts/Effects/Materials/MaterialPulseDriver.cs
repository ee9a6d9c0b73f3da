using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// Drives a material handed in by another component through a pulse that starts at full strength and fades back
/// over <see cref="pulseDuration"/> seconds of real time.
/// </summary>
public abstract class MaterialPulseDriver : Behaviour
{
    public float pulseDuration = 0.25f;

    Material? material;
    float elapsed = -1f;

    public Material? Material => material;

    public void SetupMaterial(Material runtimeMaterial)
    {
        material = runtimeMaterial;
        Apply(material, 0f);
    }

    protected void StartPulse()
    {
        elapsed = 0f;
        if (material != null) Apply(material, 1f);
    }

    protected override void Update()
    {
        if (elapsed < 0f) return;
        elapsed += Time.UnscaledDeltaTime;
        float t = pulseDuration <= 0f ? 1f : elapsed / pulseDuration;
        if (t >= 1f) elapsed = -1f;
        if (material != null) Apply(material, t >= 1f ? 0f : 1f - t);
    }

    /// <summary>Writes the pulse strength, 1 at its start and 0 at rest, into the material.</summary>
    protected abstract void Apply(Material target, float strength);
}
