using Engine.Rendering;

namespace Vell;

/// <summary>A ground fog lit by the stage's 2D lights ("Custom/GroundFogLit"), <see cref="_LightInfluence"/> of the way.</summary>
public class GroundFogLitMaterial : GroundFogMaterial
{
    public const string GroundFogLitShader = "Custom/GroundFogLit";

    static readonly int lightInfluenceId = Shader.PropertyId("_LightInfluence");

    public float _LightInfluence = 0.5f;

    protected override string ShaderName => GroundFogLitShader;

    public float LightInfluence { set => SetFloat(lightInfluenceId, value); }

    protected override void WriteProperties()
    {
        base.WriteProperties();
        LightInfluence = _LightInfluence;
    }
}
