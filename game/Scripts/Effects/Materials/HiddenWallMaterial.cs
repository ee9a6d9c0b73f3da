/*
 * Gives a wall its own look once and then leaves it alone. Start calls the inherited
 * setupMaterial, which makes the material if needed, puts it on the renderer and calls back into
 * WriteProperties to copy the public fields into shader properties. Nothing here runs per frame,
 * so a field changed later reaches the shader only through another setupMaterial(true).
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A wall that thins out around a point ("Custom/HiddenWall"): set up once from its fields on its first frame;
/// "_PlayerVertex" keeps the value the scene gave it.
/// </summary>
public class HiddenWallMaterial : ShaderMaterialDriver
{
    public const string HiddenWallShader = "Custom/HiddenWall";

    static readonly int mainTexId = Shader.PropertyId("_MainTex");
    static readonly int mainTexStId = Shader.PropertyId("_MainTex_ST");
    static readonly int alphaRampTexId = Shader.PropertyId("_AlphaRampTex");
    static readonly int alphaRampTexStId = Shader.PropertyId("_AlphaRampTex_ST");
    static readonly int colorId = Shader.PropertyId("_Color");
    static readonly int playerVertexId = Shader.PropertyId("_PlayerVertex");
    static readonly int falloffDistanceId = Shader.PropertyId("_FalloffDistance");

    public Texture? _MainTex;
    public Vector4 _MainTex_ST = new(1f, 1f, 0f, 0f);
    public Texture? _AlphaRampTex;
    public Vector4 _AlphaRampTex_ST = new(1f, 1f, 0f, 0f);
    public Color _Color = Color.White;
    public Vector4 _PlayerVertex = new(0f, 0f, 0f, 1f);
    public float _FalloffDistance = 64f;

    protected override string ShaderName => HiddenWallShader;

    /// <summary>
    /// True makes the fields overwrite even a material that was assigned beforehand; with false
    /// such a material would keep its own values.
    /// </summary>
    protected override void Start() => setupMaterial(true);

    protected override void WriteProperties()
    {
        // An unset texture is skipped, so the material keeps the one it already has.
        if (_MainTex != null) SetTexture(mainTexId, _MainTex);
        SetVector(mainTexStId, _MainTex_ST);
        if (_AlphaRampTex != null) SetTexture(alphaRampTexId, _AlphaRampTex);
        SetVector(alphaRampTexStId, _AlphaRampTex_ST);
        SetColor(colorId, _Color);
        SetVector(playerVertexId, _PlayerVertex);
        SetFloat(falloffDistanceId, _FalloffDistance);
    }
}
