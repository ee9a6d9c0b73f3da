using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Tarnwick;

namespace Vell;

/// <summary>
/// The living scene behind a world's stage map (the root of a "MenuBackground_" template): its 2D lights, ground
/// fogs, the noise fog and the particle fields its camera attacher carries to the menu camera. It fades in and out
/// on real time and turns grey for a world that is still locked. Until the fog materials exist, the ground fogs and
/// the noise fog are plain sprites: the noise fog's alpha stands for its blend.
/// </summary>
public class MenuBackground : Behaviour
{
    public float fadeInDuration = 1f;
    public float fadeOutDuration = 0.5f;
    public Light2D[]? lights;
    /// <summary>The ground fogs (sprites for now), scene data.</summary>
    public SpriteRenderer[]? groundFogSprites;
    public float[] lightIntensities = [];
    public MainCameraAttacher? cameraAttacher;
    public CameraNoise? cameraNoise;
    public List<ParticleSystem> particleFields = new(4);

    float[] fadeStart = [];
    Color noiseColor;
    readonly MaterialPropertyBlock fieldBlock = new();
    static readonly int colorId = Shader.PropertyId("_Color");

    /// <summary>The share of the background shown: 0 faded out, 1 fully in.</summary>
    public float Blend { get; private set; }

    public bool Locked { get; private set; }

    protected override void OnEnable()
    {
        lights = GetComponentsInChildren<Light2D>(includeInactive: true);
        lightIntensities = new float[lights.Length];
        fadeStart = new float[lights.Length];
        for (int i = 0; i < lights.Length; i++)
        {
            lightIntensities[i] = lights[i].Intensity;
            lights[i].Intensity = 0f;
        }
        particleFields = new List<ParticleSystem>(4);
        cameraAttacher = GetComponentInChildren<MainCameraAttacher>(includeInactive: true);
        if (cameraAttacher == null) return;
        var camera = Camera.Main;
        if (camera != null) cameraAttacher.Attach(camera.Transform.Parent != null ? camera.Transform.Parent : camera.Transform);
        cameraNoise = cameraAttacher.noise;
        if (cameraNoise != null)
        {
            noiseColor = cameraNoise.Color;
            cameraNoise.Setup();
        }
        particleFields.AddRange(cameraAttacher.ParticleFields);
        apply(0f);
    }

    public void FadeIn(Action? completeCallback) => fade(true, completeCallback);

    public void FadeOut(Action? completeCallback) => fade(false, completeCallback);

    public void Stop() => StopAllRoutines();

    void fade(bool fadeIn, Action? completeCallback)
    {
        StopAllRoutines();
        var all = lights ?? [];
        for (int i = 0; i < all.Length; i++) fadeStart[i] = all[i] != null ? all[i].Intensity : 0f;
        float from = Blend;
        CoroutineTween.CoroutineCubicOut(this, fadeIn ? fadeInDuration : fadeOutDuration, v =>
        {
            for (int i = 0; i < all.Length; i++)
            {
                if (all[i] == null) continue;
                all[i].Intensity = fadeIn ? fadeStart[i] + (lightIntensities[i] - fadeStart[i]) * v : fadeStart[i] * (1f - v);
            }
            apply(fadeIn ? from + (1f - from) * v : from * (1f - v));
        }, completeCallback);
    }

    /// <summary>The noise fog and the particle fields at the blend.</summary>
    void apply(float blend)
    {
        Blend = blend;
        if (cameraNoise != null) cameraNoise.Blend(blend);
        foreach (var field in particleFields)
        {
            if (field == null) continue;
            var renderer = field.GetComponent<ParticleSystemRenderer>();
            if (renderer == null) continue;
            fieldBlock.SetVector(colorId, new Vector4(1f, 1f, 1f, blend));
            renderer.SetPropertyBlock(fieldBlock);
        }
    }

    /// <summary>The scene of a world not yet open: every colour grey at its own alpha.</summary>
    public void SetLocked()
    {
        Locked = true;
        foreach (var light in lights ?? [])
            if (light != null) light.Color = light.Color.Grayscale();
        foreach (var fog in groundFogSprites ?? [])
            if (fog != null) fog.Color = fog.Color.Grayscale();
        noiseColor = noiseColor.Grayscale();
        if (cameraNoise != null)
        {
            cameraNoise.Color = noiseColor;
            cameraNoise.Blend(Blend);
        }
        foreach (var field in particleFields)
            if (field != null) greyStartColor(field.Main);
    }

    static void greyStartColor(MainModule main)
    {
        var color = main.StartColor;
        color.Color = color.Color.Grayscale();
        color.ColorMin = color.ColorMin.Grayscale();
        color.ColorMax = color.ColorMax.Grayscale();
        color.Gradient?.MakeGrayscale();
        color.GradientMin?.MakeGrayscale();
        color.GradientMax?.MakeGrayscale();
        main.StartColor = color;
    }

    /// <summary>Destroys what it placed under the camera, which would otherwise outlive it.</summary>
    public void WillBeRemoved()
    {
        if (cameraNoise != null) DestroyImmediate(cameraNoise.GameObject);
        foreach (var field in particleFields)
            if (field != null) DestroyImmediate(field.GameObject);
        particleFields.Clear();
    }
}
