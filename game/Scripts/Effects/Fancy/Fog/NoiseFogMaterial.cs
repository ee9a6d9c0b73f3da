using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// Drives the full-screen noise fog ("Custom/NoiseFog"): two scrolling noises of their own tiling and offset under
/// one colour. <see cref="CameraNoise"/> moves the noises and fades the colour.
/// </summary>
public class NoiseFogMaterial : ShaderMaterialDriver
{
    public const string NoiseFogShader = "Custom/NoiseFog";

    static readonly int mainNoiseId = Shader.PropertyId("_MainNoise");
    static readonly int mainNoiseStId = Shader.PropertyId("_MainNoise_ST");
    static readonly int noise2StId = Shader.PropertyId("_Noise2ST");
    static readonly int colorId = Shader.PropertyId("_Color");

    public Texture? _MainNoise;
    public Vector4 _MainNoise_ST = new(1f, 1f, 0f, 0f);
    public Vector4 _Noise2ST = new(1f, 1f, 0f, 0f);
    public Color _Color = Color.White;

    protected override string ShaderName => NoiseFogShader;

    public Texture? MainNoise { set => SetTexture(mainNoiseId, value); }

    /// <summary>Tiling and offset of the first noise, as the material has it.</summary>
    public Vector4 MainNoise_ST
    {
        get => material != null ? material.GetVector(mainNoiseStId) : _MainNoise_ST;
        set => SetVector(mainNoiseStId, value);
    }

    /// <summary>Tiling and offset of the second noise, as the material has it.</summary>
    public Vector4 Noise2ST
    {
        get => material != null ? material.GetVector(noise2StId) : _Noise2ST;
        set => SetVector(noise2StId, value);
    }

    public Color Color
    {
        get => material != null ? material.GetColor(colorId) : _Color;
        set => SetColor(colorId, value);
    }

    public void Setup() => setupMaterial(false);

    // Filled when it comes alive, so a fog set up by others before its first frame is not filled again over their work.
    protected override void Awake() => setupMaterial(true);

    protected override void WriteProperties()
    {
        MainNoise = _MainNoise;
        MainNoise_ST = _MainNoise_ST;
        Noise2ST = _Noise2ST;
        Color = _Color;
    }
}
