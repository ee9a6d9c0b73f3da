/*
 * Holds a ground fog's textures, tilings, speeds and colour in public fields and hands them to the
 * shader's properties through setters. Start sets the material up through the base class, and
 * WriteProperties does the copying. The lit variants name their own shader and extend
 * WriteProperties, calling this one first. Nothing here runs per frame, so a field changed later
 * reaches the material only when WriteProperties runs again.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A still ground fog ("Custom/GroundFog"): its material is filled once on the first frame; the drift comes from the
/// shader, which gets the speeds in "_MainSpeed".
/// </summary>
public class GroundFogMaterial : ShaderMaterialDriver
{
    public const string GroundFogShader = "Custom/GroundFog";

    static readonly int mainNoiseId = Shader.PropertyId("_MainNoise");
    static readonly int mainNoiseStId = Shader.PropertyId("_MainNoise_ST");
    static readonly int mainSpeedId = Shader.PropertyId("_MainSpeed");
    static readonly int formMapId = Shader.PropertyId("_FormMap");
    static readonly int formMapStId = Shader.PropertyId("_FormMap_ST");
    static readonly int staticNoiseId = Shader.PropertyId("_StaticNoise");
    static readonly int staticNoiseStId = Shader.PropertyId("_StaticNoise_ST");
    static readonly int colorId = Shader.PropertyId("_Color");

    public Texture? _MainNoise;
    public Vector4 _MainNoise_ST = new(1f, 1f, 0f, 0f);
    public Vector4 _MainSpeed = new(1f, 2f, 0f, 0f);
    public Texture? _FormMap;
    public Vector4 _FormMap_ST = new(1f, 1f, 0f, 0f);
    public Texture? _StaticNoise;
    public Vector4 _StaticNoise_ST = new(1f, 1f, 0f, 0f);
    public Color _Color = Color.White;

    protected override string ShaderName => GroundFogShader;

    public Texture? MainNoise { set => SetTexture(mainNoiseId, value); }
    public Vector4 MainNoise_ST { set => SetVector(mainNoiseStId, value); }
    public Vector4 MainSpeed { set => SetVector(mainSpeedId, value); }
    public Texture? FormMap { set => SetTexture(formMapId, value); }
    public Vector4 FormMap_ST { set => SetVector(formMapStId, value); }
    public Texture? StaticNoise { set => SetTexture(staticNoiseId, value); }
    public Vector4 StaticNoise_ST { set => SetVector(staticNoiseStId, value); }

    protected override void Start() => setupMaterial(true);

    protected override void WriteProperties()
    {
        MainNoise = _MainNoise;
        MainNoise_ST = _MainNoise_ST;
        MainSpeed = _MainSpeed;
        FormMap = _FormMap;
        FormMap_ST = _FormMap_ST;
        StaticNoise = _StaticNoise;
        StaticNoise_ST = _StaticNoise_ST;
        Color = _Color;
    }

    /// <summary>The colour in the material.</summary>
    public Color Color
    {
        // Without a material this falls back to the serialized colour, the same value
        // WriteProperties would write, so an early reader such as a fader still gets a usable
        // starting alpha.
        get => material != null ? material.GetColor(colorId) : _Color;
        // Changes the material but not _Color, so a later WriteProperties puts the serialized
        // colour back over it.
        set => SetColor(colorId, value);
    }
}
