using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A pulse of one float property of its renderers' material, remapped by <see cref="valueRemap"/>. The material is
/// set up 0.1 s of game time after the first frame: the first renderer's own copy, shared by every listed renderer so
/// all of them show the same pulse. Values sent before that are ignored.
/// </summary>
public class MaterialPulse : Pulse
{
    public const float SetupDelay = 0.1f;

    public Renderer[] renderers = [];
    public string materialProperty = "";
    public AnimationCurve? valueRemap;

    int properytId;
    Material? material;
    bool setupStarted;

    public MaterialPulse()
    {
        pulseDuration = 1f;
        pulseInterval = 5f;
    }

    public Material? Material => material;

    public AnimationCurve? ValueRemap
    {
        get => valueRemap;
        set => valueRemap = value;
    }

    protected override void Start()
    {
        if (setupStarted) return;
        setupStarted = true;
        StartRoutine(SetupMaterial());
    }

    System.Collections.IEnumerator SetupMaterial()
    {
        properytId = Shader.PropertyId(materialProperty);
        yield return Wait.Seconds(SetupDelay);
        if (renderers.Length == 0 || renderers[0] == null) yield break;
        material = renderers[0].Material;
        if (renderers.Length < 2) yield break;
        foreach (var renderer in renderers)
            if (renderer != null) renderer.SharedMaterial = material;
    }

    public override void UpdatePulse(float value)
    {
        if (material == null) return;
        material.SetFloat(properytId, valueRemap != null ? valueRemap.Evaluate(value) : value);
    }
}
