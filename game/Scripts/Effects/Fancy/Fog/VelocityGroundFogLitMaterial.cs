using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A lit ground fog that the velocity field stirs ("Custom/VelocityGroundFogLit"), <see cref="_VelocityIntensity"/>
/// strong. <see cref="GroundFogMaterial.Color"/> is the material's colour; <see cref="PreSetColor"/> the scene's, before
/// it is written.
/// </summary>
public class VelocityGroundFogLitMaterial : GroundFogLitMaterial
{
    public const string VelocityGroundFogLitShader = "Custom/VelocityGroundFogLit";

    static readonly int velocityIntensityId = Shader.PropertyId("_VelocityIntensity");

    public float _VelocityIntensity = 0.5f;

    protected override string ShaderName => VelocityGroundFogLitShader;

    public float VelocityIntensity { set => SetFloat(velocityIntensityId, value); }

    /// <summary>The serialized colour only; the material takes it at its next full set-up.</summary>
    public Color PreSetColor
    {
        get => _Color;
        set => _Color = value;
    }

    protected override void WriteProperties()
    {
        base.WriteProperties();
        VelocityIntensity = _VelocityIntensity;
    }
}
