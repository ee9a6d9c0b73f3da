/*
 * Passes the boost ring's textures and parameter vector to its shader through the base driver's
 * setters. WriteProperties sends the values held in the public fields, while the write-only
 * properties send a new value directly and leave those fields unchanged. A WriteProperties call
 * after Params was set therefore sends the older _Params again.
 */
using System.Numerics;
using Engine.Rendering;

namespace Vell;

/// <summary>The boost ring's material: the ring's masks and "_Params" (mask offset x and y, visibility, refraction strength).</summary>
public class DashMaterial : ShaderMaterialDriver
{
    public const string DashShader = "Custom/Sprite-Unlit-Dash";

    static readonly int maskTexId = Shader.PropertyId("_MaskTex");
    static readonly int normalTexId = Shader.PropertyId("_NormalTex");
    /// <summary>
    /// The shader's name for this one lacks the "Tex" that the matching field and property carry.
    /// </summary>
    static readonly int normalMaskId = Shader.PropertyId("_NormalMask");
    static readonly int paramsId = Shader.PropertyId("_Params");

    public Texture? _MaskTex;
    public Texture? _NormalTex;
    public Texture? _NormalMaskTex;
    public Vector4 _Params;

    protected override string ShaderName => DashShader;

    public Texture? MaskTex { set => SetTexture(maskTexId, value); }
    public Texture? NormalTex { set => SetTexture(normalTexId, value); }
    public Texture? NormalMaskTex { set => SetTexture(normalMaskId, value); }
    public Vector4 Params { set => SetVector(paramsId, value); }

    /// <summary>The "_Params" the material shows now.</summary>
    public Vector4 CurrentParams => material != null ? material.GetVector(paramsId) : _Params;

    protected override void WriteProperties()
    {
        SetTexture(maskTexId, _MaskTex);
        SetTexture(normalTexId, _NormalTex);
        SetTexture(normalMaskId, _NormalMaskTex);
        SetVector(paramsId, _Params);
    }

    protected override void OnEnable()
    {
        setupMaterial(true);
        StopAllRoutines();
        // Checked after the setup; without a renderer the component switches itself off.
        if (renderer == null) Enabled = false;
    }

    /// <summary>
    /// Offset (0.42, 0), visibility 1 and strength 2 become (0.42, 0, 1, 2), the component order
    /// DashCircle also uses.
    /// </summary>
    public void SetParams(Vector2 maskUVOffset, float visibility, float refractionStrength) =>
        Params = new Vector4(maskUVOffset.X, maskUVOffset.Y, visibility, refractionStrength);
}
