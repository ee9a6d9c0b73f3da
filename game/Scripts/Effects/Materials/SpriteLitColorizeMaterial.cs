using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// The colour flash of the pilot's body on damage, over a material handed in by the damage controller
/// (<see cref="SetupMaterial"/>). <see cref="DamagePulse"/> colours it by the damage kind and, when no flash runs,
/// starts one of <see cref="pulseDuration"/> (1.5 times that for a barrier hit); "_ColorizeIntensity" falls from
/// rundown / duration to 0 on game time, so a barrier flash starts at 1.5. A hit during a flash changes the colour only.
/// </summary>
public class SpriteLitColorizeMaterial : Behaviour
{
    public enum PulseColor
    {
        Energy = 0,
    }

    public const float BarrierFactor = 1.5f;

    static readonly int mainTexId = Shader.PropertyId("_MainTex");
    static readonly int mainTexStId = Shader.PropertyId("_MainTex_ST");
    static readonly int colorizeIntensityId = Shader.PropertyId("_ColorizeIntensity");
    static readonly int colorId = Shader.PropertyId("_Color");

    public Texture? _MainTex;
    public Vector4 _MainTex_ST = new(1f, 1f, 0f, 0f);
    public float _ColorizeIntensity = 0.5f;
    public Color _Color = Color.White;
    public Color poisonColor = new(0.4f, 1f, 0.3f, 1f);
    public Color defaultColor = Color.White;
    public Color energyColor = new(0.3f, 0.6f, 1f, 1f);
    public float pulseDuration = 0.5f;
    public float pulseRundown;

    Material? material;

    public Material? Material => material;

    /// <summary>Adopts <paramref name="runtimeMaterial"/> and reads its values into the fields.</summary>
    public void SetupMaterial(Material runtimeMaterial)
    {
        material = runtimeMaterial;
        if (material.HasProperty(mainTexId)) _MainTex = material.GetTexture(mainTexId);
        if (material.HasProperty(mainTexStId)) _MainTex_ST = material.GetVector(mainTexStId);
        if (material.HasProperty(colorizeIntensityId)) _ColorizeIntensity = material.GetFloat(colorizeIntensityId);
        if (material.HasProperty(colorId)) _Color = material.GetColor(colorId);
    }

    public void DamagePulse(DamageType damageType)
    {
        if (pulseRundown <= 0f) pulseRundown = pulseDuration * (damageType == DamageType.Barrier ? BarrierFactor : 1f);
        setColor(damageType switch
        {
            DamageType.Poison => poisonColor,
            DamageType.Barrier => energyColor,
            DamageType.Electro => new Color(0f, 0f, 0f, 1f),
            _ => defaultColor,
        });
    }

    /// <summary>A flash in <paramref name="color"/>'s colour for <paramref name="duration"/>, when none runs.</summary>
    public void ColorPulse(PulseColor color, float duration)
    {
        if (pulseRundown <= 0f) pulseRundown = duration;
        setColor(energyColor);
    }

    void setColor(Color color)
    {
        _Color = color;
        if (material != null && material.HasProperty(colorId)) material.SetColor(colorId, color);
    }

    protected override void Update()
    {
        if (pulseRundown <= 0f) return;
        pulseRundown = MathF.Max(0f, pulseRundown - Time.DeltaTime);
        _ColorizeIntensity = pulseDuration > 0f ? pulseRundown / pulseDuration : 0f;
        if (material != null && material.HasProperty(colorizeIntensityId)) material.SetFloat(colorizeIntensityId, _ColorizeIntensity);
    }
}
