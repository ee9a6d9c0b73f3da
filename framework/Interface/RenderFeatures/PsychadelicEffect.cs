using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Post;

namespace Tarnwick;

/// <summary>
/// The waving, hue-cycling distortion of the final post step: it feeds "_Psychadelic_Params" and the dirt texture
/// to the post material and switches its "_PSYCHADELIC" keyword on while either intensity is above 0. The post
/// material starts every frame from its defaults, so the keyword needs no switching off.
/// </summary>
public sealed class PsychadelicEffect : VolumeComponent, IPostEffectComponent, ICustomPostEffect
{
    public const string Distortion = "_PSYCHADELIC";

    public static readonly int ParamsId = Shader.PropertyId("_Psychadelic_Params");
    public static readonly int TextureId = Shader.PropertyId("_Psychadelic_Texture");

    public Vector2Parameter morphSpeed = new(new Vector2(1f, 1f));
    public FloatParameter morphIntensity = new(0f, 0f, 1f);
    public FloatParameter colorIntensity = new(0f, 0f, 1f);
    public TextureParameter dirtTexture = new(null);

    public bool IsActive() => morphIntensity.Value != 0f || colorIntensity.Value != 0f;

    public bool IsTileCompatible() => true;

    public void Setup(Material material, bool isSceneView)
    {
        Vector2 speed = morphSpeed.Value;
        material.SetVector(ParamsId, new Vector4(speed.X, speed.Y, morphIntensity.Value, colorIntensity.Value));
        material.SetTexture(TextureId, dirtTexture.Value);
        if (IsActive() && !isSceneView) material.EnableKeyword(Distortion);
    }
}
