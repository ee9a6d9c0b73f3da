using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// A material driver that makes its own material from a named shader (<see cref="ShaderName"/>), puts it on
/// <see cref="renderer"/> and fills it from one serialized field per shader property. The property setters of a
/// driver write the material only, so the fields keep the values the scene gave them.
/// </summary>
public abstract class ShaderMaterialDriver : Behaviour
{
    public Material? material;
    public Renderer? renderer;

    bool ownsMaterial;
    bool warnedMissingShader;

    /// <summary>The shader the material is made from, found by name.</summary>
    protected abstract string ShaderName { get; }

    /// <summary>Writes every serialized property field into <see cref="material"/>, in field order.</summary>
    protected abstract void WriteProperties();

    /// <summary>
    /// Makes the material when there is none, puts it on the renderer, and writes every field into it, unless the
    /// material existed already and <paramref name="forceUpdate"/> is false.
    /// </summary>
    public void setupMaterial(bool forceUpdate)
    {
        bool existed = material != null;
        if (!existed)
        {
            var shader = Shader.Find(ShaderName);
            if (shader == null)
            {
                if (!warnedMissingShader) Log.Warn($"{GetType().Name} on {GameObject.Name}: there is no shader \"{ShaderName}\".");
                warnedMissingShader = true;
                return;
            }
            material = new Material(shader) { Name = ShaderName };
            ownsMaterial = true;
        }
        if (renderer != null && material != null && renderer.SharedMaterial != material) renderer.SharedMaterial = material!;
        if (existed && !forceUpdate) return;
        WriteProperties();
    }

    protected void SetFloat(int id, float value)
    {
        if (material != null) material.SetFloat(id, value);
    }

    protected void SetVector(int id, System.Numerics.Vector4 value)
    {
        if (material != null) material.SetVector(id, value);
    }

    protected void SetColor(int id, Color value)
    {
        if (material != null) material.SetColor(id, value);
    }

    protected void SetTexture(int id, Texture? value)
    {
        if (material != null) material.SetTexture(id, value);
    }

    protected override void OnDestroy()
    {
        if (ownsMaterial && material != null) Destroy(material);
        material = null;
        ownsMaterial = false;
    }
}
