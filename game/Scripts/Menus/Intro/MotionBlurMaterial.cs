/*
 * Keeps a blur vector on a material, which it creates from a named shader when none is assigned
 * and hands to the renderer. Start runs this setup with a forced write; while there is no
 * material, reads return the local field and writes do nothing.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>Drives the vertical motion blur of a renderer's material ("_BlurParams", y the blur).</summary>
public class MotionBlurMaterial : Behaviour
{
    public const string ShaderName = "Custom/ObjectEffect/MotionBlur";

    public Material? material;
    public Renderer? renderer;
    readonly int property_BlurParamsId = Shader.PropertyId("_BlurParams");
    public Vector4 _BlurParams = new(1f, 0f, 0.1f, 0f);

    public Vector4 BlurParams
    {
        get => material != null ? material.GetVector(property_BlurParamsId) : _BlurParams;
        set => material.OrNull()?.SetVector(property_BlurParamsId, value);
    }

    public float BlurY
    {
        set
        {
            if (material == null) return;
            // The vector is read back first so that X, Z and W keep what the material holds.
            var v = material.GetVector(property_BlurParamsId);
            material.SetVector(property_BlurParamsId, v with { Y = value });
        }
    }

    protected override void Start() => setupMaterial(true);

    public void setupMaterial(bool forceUpdate)
    {
        bool created = false;
        if (material == null)
        {
            var shader = Shader.Find(ShaderName);
            if (shader == null)
            {
                Tarnwick.Log.Error($"{Name}: the shader {ShaderName} is missing; the motion blur stays off.");
                return;
            }
            material = new Material(shader);
            created = true;
        }
        if (renderer != null && renderer.SharedMaterial != material) renderer.SharedMaterial = material;
        // An assigned material keeps its own vector unless the update is forced; a newly created
        // one gets the field's.
        if (created || forceUpdate) material.SetVector(property_BlurParamsId, _BlurParams);
    }
}
