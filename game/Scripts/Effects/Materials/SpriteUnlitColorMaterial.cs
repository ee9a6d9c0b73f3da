using System.Collections;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// The flash of the pilot's skeleton, over a material handed in by the damage controller (<see cref="SetupMaterial"/>):
/// <see cref="Pulse"/> shows it at full opacity and fades its alpha out over <see cref="duration"/> seconds of real
/// time (cubic out), keeping its colour.
/// </summary>
public class SpriteUnlitColorMaterial : Behaviour
{
    static readonly int mainTexId = Shader.PropertyId("_MainTex");
    static readonly int colorId = Shader.PropertyId("_Color");

    public Texture? _MainTex;
    public Color _Color = Color.White;
    public float duration = 0.5f;

    Material? material;

    public Material? Material => material;

    public void SetupMaterial(Material runtimeMaterial)
    {
        material = runtimeMaterial;
        if (material.HasProperty(mainTexId)) _MainTex = material.GetTexture(mainTexId);
        if (material.HasProperty(colorId)) _Color = material.GetColor(colorId);
    }

    public void Pulse()
    {
        StopAllRoutines();
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(fade());
    }

    IEnumerator fade()
    {
        var c = _Color;
        return CoroutineTween.CubicOut(duration, t =>
        {
            _Color = new Color(c.R, c.G, c.B, 1f - t);
            if (material != null && material.HasProperty(colorId)) material.SetColor(colorId, _Color);
        });
    }
}
