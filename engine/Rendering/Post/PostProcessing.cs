using System.Numerics;

namespace Engine.Rendering.Post;

/// <summary>
/// The engine's post step. Once per frame the global volumes blend into the stack; for each camera the "Post/Uber"
/// material is put back to its defaults (so no keyword survives from the frame before), the built-in components
/// write their settings and keywords into it, and every custom component's Setup runs on it.
/// </summary>
internal sealed class PostProcessing
{
    static readonly int MixerRed = Shader.PropertyId("_MixerRed");
    static readonly int MixerGreen = Shader.PropertyId("_MixerGreen");
    static readonly int MixerBlue = Shader.PropertyId("_MixerBlue");
    static readonly int ColorAdjust = Shader.PropertyId("_ColorAdjust");
    static readonly int ColorFilter = Shader.PropertyId("_ColorFilter");
    static readonly int VignetteColor = Shader.PropertyId("_VignetteColor");
    static readonly int VignetteParams = Shader.PropertyId("_VignetteParams");
    static readonly int VignetteShape = Shader.PropertyId("_VignetteShape");
    static readonly int BloomParams = Shader.PropertyId("_BloomParams");
    static readonly int BloomTint = Shader.PropertyId("_BloomTint");
    static readonly int BloomTex = Shader.PropertyId("_BloomTex");

    Material? uber, defaults, bloomPrefilter;

    public VolumeStack Stack { get; } = new();

    /// <summary>True when this frame's blended settings change the picture.</summary>
    public bool IsActive { get; private set; }

    /// <summary>True when the blended bloom is on, so the camera needs a bloom texture first.</summary>
    public bool BloomActive { get; private set; }

    public Bloom? Bloom { get; private set; }

    public void Update()
    {
        Stack.Update(Volume.Live);
        bool active = false;
        var list = Stack.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Active) continue;
            if (c is IPostEffectComponent effect ? effect.IsActive() : c is ICustomPostEffect) active = true;
        }
        Bloom = Stack.Get<Bloom>();
        BloomActive = Bloom is { Active: true } && Bloom.IsActive();
        IsActive = active;
    }

    /// <summary>The final material for a camera of the given width over height (with the bloom texture when bloom is on), reset and filled for this frame.</summary>
    public Material Prepare(float aspect, RenderTexture? bloomTexture)
    {
        var material = Uber();
        material.CopyPropertiesFromMaterial(defaults!);

        var mixer = Stack.Get<ChannelMixer>();
        if (mixer is { Active: true } && mixer.IsActive())
        {
            material.EnableKeyword("_CHANNEL_MIXER");
            material.SetVector(MixerRed, new Vector4(mixer.RedOutRedIn, mixer.RedOutGreenIn, mixer.RedOutBlueIn, 0) / 100f);
            material.SetVector(MixerGreen, new Vector4(mixer.GreenOutRedIn, mixer.GreenOutGreenIn, mixer.GreenOutBlueIn, 0) / 100f);
            material.SetVector(MixerBlue, new Vector4(mixer.BlueOutRedIn, mixer.BlueOutGreenIn, mixer.BlueOutBlueIn, 0) / 100f);
        }

        var adjust = Stack.Get<ColorAdjustments>();
        if (adjust is { Active: true } && adjust.IsActive())
        {
            material.EnableKeyword("_COLOR_ADJUSTMENTS");
            material.SetVector(ColorAdjust, new Vector4(MathF.Pow(2f, adjust.PostExposure), (adjust.Contrast + 100f) / 100f,
                adjust.HueShift / 360f, (adjust.Saturation + 100f) / 100f));
            material.SetColor(ColorFilter, adjust.ColorFilter);
        }

        var vignette = Stack.Get<Vignette>();
        if (vignette is { Active: true } && vignette.IsActive())
        {
            material.EnableKeyword("_VIGNETTE");
            material.SetColor(VignetteColor, vignette.Color);
            Vector2 center = vignette.Center;
            material.SetVector(VignetteParams, new Vector4(center.X, center.Y, vignette.Intensity, vignette.Smoothness));
            material.SetVector(VignetteShape, new Vector4(aspect, vignette.Rounded ? 1 : 0, 0, 0));
        }

        if (BloomActive)
        {
            material.EnableKeyword("_BLOOM");
            material.SetVector(BloomParams, new Vector4(Bloom!.Intensity, Bloom.Threshold, 0, 0));
            material.SetColor(BloomTint, Bloom.Tint);
            material.SetTexture(BloomTex, bloomTexture);
        }

        var list = Stack.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { Active: true } c || c is not ICustomPostEffect custom) continue;
            try
            {
                custom.Setup(material, false);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
        return material;
    }

    /// <summary>The threshold pass drawn into the quarter-size bloom target.</summary>
    public Material BloomPrefilter()
    {
        bloomPrefilter ??= new Material(Find("Hidden/BloomPrefilter")) { Name = "Bloom prefilter" };
        bloomPrefilter.SetVector(BloomParams, new Vector4(Bloom!.Intensity, Bloom.Threshold, 0, 0));
        return bloomPrefilter;
    }

    Material Uber()
    {
        if (uber) return uber!;
        var shader = Find("Post/Uber");
        defaults = new Material(shader) { Name = "Post/Uber defaults" };
        uber = new Material(shader) { Name = "Post/Uber" };
        return uber;
    }

    static Shader Find(string name) => Shader.Find(name) ?? throw new InvalidOperationException($"the built-in shader '{name}' is missing");
}
