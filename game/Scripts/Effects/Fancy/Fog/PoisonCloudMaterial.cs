using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// The poison cloud's look ("Custom/PoisonCloud"): pixelated noise in a radial and a rectangular form that drift on
/// their own, pulsing a little. It is transparent until <see cref="AnimateIn"/> swells it from a dot (size 10000) to
/// full size (about 1) and mixes the noise in; <see cref="AnimateOut"/> fades it and shrinks it back to a dot.
/// </summary>
public class PoisonCloudMaterial : ShaderMaterialDriver
{
    public const string PoisonCloudShader = "Custom/PoisonCloud";
    /// <summary>The size parameter of a cloud shrunk to nothing.</summary>
    public const float HiddenSize = 10000f;

    static readonly int radialTexId = Shader.PropertyId("_RadialTex");
    static readonly int mainNoiseId = Shader.PropertyId("_MainNoise");
    static readonly int formMapId = Shader.PropertyId("_FormMap");
    static readonly int paramsId = Shader.PropertyId("_Params");
    static readonly int radialParamsId = Shader.PropertyId("_RadialParams");
    static readonly int rectangularParamsId = Shader.PropertyId("_RectangularParams");
    static readonly int colorId = Shader.PropertyId("_Color");
    static readonly int pixelizeParamsId = Shader.PropertyId("_PixelizeParams");

    public Texture? _RadialTex;
    public Texture? _MainNoise;
    public Texture? _FormMap;
    public Vector4 _Params = new(0.5f, 0f, 0f, 0f);
    public Vector4 _RadialParams = new(1f, 0f, 0f, 1f);
    public Vector4 _RectangularParams;
    public Color _Color = Color.White;
    /// <summary>World units of one pixelation cell.</summary>
    public float pixelizeWidthUnits = 5f;
    public float pixelizeHeightUnits = 5f;
    public float radialBaseTPerSecond = 0.2f;
    public float radialTPerSecond = 0.3f;
    public float rectangularTPerSecond = 1f;
    public float mix = 0.8f;
    public float animationInDuration = 0.5f;
    public float animationOutDuration = 0.5f;
    public float pulseSpeed = 4f;
    public float pulseAmount = 0.02f;
    public float currentSize;
    public float currentRadOffsetPerSeconds;
    public float currentRectOffsetPerSeconds;
    public Color currentColor = new(0f, 0f, 0f, 0f);

    protected override string ShaderName => PoisonCloudShader;

    public Texture? RadialTex { set => SetTexture(radialTexId, value); }
    public Texture? MainNoise { set => SetTexture(mainNoiseId, value); }
    public Texture? FormMap { set => SetTexture(formMapId, value); }
    public Vector4 Params { set => SetVector(paramsId, value); }
    public Vector4 RadialParams { set => SetVector(radialParamsId, value); }
    public Vector4 RectangularParams { set => SetVector(rectangularParamsId, value); }
    public Color Color { set => SetColor(colorId, value); }
    public Vector4 PixelizeParams { set => SetVector(pixelizeParamsId, value); }

    protected override void WriteProperties()
    {
        RadialTex = _RadialTex;
        MainNoise = _MainNoise;
        FormMap = _FormMap;
        Params = _Params;
        RadialParams = _RadialParams;
        RectangularParams = _RectangularParams;
        Color = _Color;
    }

    public void setup()
    {
        setupMaterial(true);
        currentSize = HiddenSize;
        currentRectOffsetPerSeconds = rectangularTPerSecond;
        currentRadOffsetPerSeconds = radialBaseTPerSecond - radialTPerSecond;
        float p = PixelPerfectCameraSize.PixelPerUnit;
        PixelizeParams = new Vector4(pixelizeWidthUnits * p, pixelizeHeightUnits * p, 1f / (pixelizeWidthUnits * p), 1f / (pixelizeHeightUnits * p));
    }

    /// <summary>Swells the cloud in over <see cref="animationInDuration"/> and mixes its noise in over a second (real time).</summary>
    public void AnimateIn()
    {
        setup();
        currentColor = _Color;
        CoroutineTween.CoroutineCubicOut(this, animationInDuration, t => currentSize = 1f / (t + 0.0001f));
        CoroutineTween.CoroutineLinear(this, 1f, t =>
        {
            _Params.X = mix * t;
            currentRadOffsetPerSeconds = radialBaseTPerSecond - radialTPerSecond * t;
        });
    }

    /// <summary>Fades the cloud out over <see cref="animationOutDuration"/> (real time), then shrinks it to nothing.</summary>
    public void AnimateOut()
    {
        CoroutineTween.CoroutineLinear(this, animationOutDuration,
            t => currentColor = new Color(_Color.R, _Color.G, _Color.B, 1f - t),
            () => currentSize = HiddenSize);
    }

    public void bonkers() => CoroutineTween.CoroutineDelayedExecute(this, 0.5f, AnimateIn, unscaled: true);

    public void binkers() => CoroutineTween.CoroutineDelayedExecute(this, 0.5f, AnimateOut, unscaled: true);

    protected override void Update()
    {
        // Transparent from the first frame on, even before the zone swells it in.
        if (material == null) setupMaterial(false);
        float dt = Time.DeltaTime;
        _RadialParams.X += currentRadOffsetPerSeconds * dt;
        RadialParams = _RadialParams;
        _RectangularParams.X += currentRectOffsetPerSeconds * dt;
        RectangularParams = _RectangularParams;
        _Params.Y = currentSize + pulseAmount * MathF.Sin(Time.GameTime * pulseSpeed);
        Params = _Params;
        Color = currentColor;
    }
}
