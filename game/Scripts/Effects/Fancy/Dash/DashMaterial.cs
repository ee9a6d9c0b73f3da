using System.Numerics;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// The material of the boost ring: its mask, normal texture and normal mask, and <see cref="Params"/> (mask offset x
/// and y, visibility, refraction strength). The quad's own 0..1 coordinates go into the sprite's extra vertex
/// channel (the tangents), written again whenever the renderer's sprite changes.
/// </summary>
public class DashMaterial : ShaderMaterialDriver
{
    public const string DashShader = "Custom/Sprite-Unlit-Dash";

    static readonly int maskTexId = Shader.PropertyId("_MaskTex");
    static readonly int normalTexId = Shader.PropertyId("_NormalTex");
    static readonly int normalMaskId = Shader.PropertyId("_NormalMask");
    static readonly int paramsId = Shader.PropertyId("_Params");

    public Texture? _MaskTex;
    public Texture? _NormalTex;
    public Texture? _NormalMaskTex;
    public Vector4 _Params;

    // Bottom-left, bottom-right, top-right, top-left: the order of the sprite's corners.
    readonly Vector4[] uvs = new Vector4[4];
    Sprite? lastSprite;

    protected override string ShaderName => DashShader;

    public Texture? MaskTex { set => SetTexture(maskTexId, value); }
    public Texture? NormalTex { set => SetTexture(normalTexId, value); }
    public Texture? NormalMaskTex { set => SetTexture(normalMaskId, value); }
    public Vector4 Params { set => SetVector(paramsId, value); }

    /// <summary>The material's current parameters, (0, 0, 0, 0) before it exists.</summary>
    public Vector4 CurrentParams => material != null ? material.GetVector(paramsId) : Vector4.Zero;

    public void SetParams(Vector2 maskUVOffset, float visibility, float refractionStrength) =>
        Params = new Vector4(maskUVOffset.X, maskUVOffset.Y, visibility, refractionStrength);

    protected override void WriteProperties()
    {
        MaskTex = _MaskTex;
        NormalTex = _NormalTex;
        NormalMaskTex = _NormalMaskTex;
        Params = _Params;
    }

    protected override void OnEnable()
    {
        setupMaterial(true);
        StopAllRoutines();
        if (!renderer || renderer is not SpriteRenderer)
        {
            Enabled = false;
            return;
        }
        uvs[0] = new Vector4(0f, 0f, 0f, 0f);
        uvs[1] = new Vector4(1f, 0f, 0f, 0f);
        uvs[2] = new Vector4(1f, 1f, 0f, 0f);
        uvs[3] = new Vector4(0f, 1f, 0f, 0f);
        lastSprite = null;
        writeUvs();
    }

    protected override void Update() => writeUvs();

    void writeUvs()
    {
        if (renderer is not SpriteRenderer sprites) return;
        var sprite = sprites.Sprite;
        if (sprite == lastSprite) return;
        lastSprite = sprite;
        if (sprite != null) sprite.SetVertexTangents(uvs);
    }
}
