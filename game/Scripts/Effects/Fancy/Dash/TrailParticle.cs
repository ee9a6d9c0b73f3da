/*
 * Draws one textured quad whose look is set through a material owned by this object. Setup has to
 * run first, because the texture, intensity and colour setters silently drop their value while
 * there is no material. The mesh is static and shared between particles, whereas the material is
 * copied per particle and destroyed with it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>One after-image of the boost trail: a quad showing the pilot's capture, tinted and faded by its own material copy.</summary>
public class TrailParticle : Behaviour
{
    static readonly int colorId = Shader.PropertyId("_Color");
    static readonly int colorizeIntensityId = Shader.PropertyId("_ColorizeIntensity");
    static readonly int mainTexId = Shader.PropertyId("_MainTex");
    static Mesh? quad;

    public MeshRenderer? Renderer;
    Material? material;

    public Material? Material => material;

    public Vector2 Size
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, 0f);
    }

    public Texture? MainTexture
    {
        set
        {
            // A null texture is ignored and the previous one stays.
            if (material != null && value != null) material.SetTexture(mainTexId, value);
        }
    }

    public float ColorizeIntensity
    {
        set
        {
            if (material != null) material.SetFloat(colorizeIntensityId, value);
        }
    }

    public Color Color
    {
        set
        {
            if (material != null) material.SetColor(colorId, value);
        }
    }

    /// <summary>A unit quad on the filter and a private copy of the renderer's material (once).</summary>
    public void Setup()
    {
        if (Renderer == null) Renderer = GetComponent<MeshRenderer>();
        var filter = GetComponent<MeshFilter>();
        if (filter != null && filter.Mesh == null) filter.Mesh = UnitQuad;
        // A second call stops here, so the values already set on the copy survive.
        if (material != null || Renderer == null) return;
        var shared = Renderer.SharedMaterial;
        material = shared != null ? new Material(shared) : null;
        // The renderer must draw with the copy, or the setters would change a material that isn't
        // on screen.
        if (material != null) Renderer.SharedMaterial = material;
    }

    static Mesh UnitQuad
    {
        get
        {
            if (quad != null) return quad;
            quad = new Mesh { Name = "Trail quad" };
            // Corners run bottom-left, bottom-right, top-left, top-right, and the UVs keep that
            // order. The triangles 0-2-1 and 2-3-1 share the diagonal 1-2 and both wind clockwise
            // with x right and y up; reordering the corners means changing all three lists.
            quad.Vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f)];
            quad.Uv = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)];
            quad.SetTriangles([0, 2, 1, 2, 3, 1], false);
            quad.Bounds = new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f));
            return quad;
        }
    }

    protected override void OnDestroy()
    {
        // Only the private copy goes; the quad stays for the other particles.
        if (material != null) Destroy(material);
    }
}
