/*
 * Collects the enabled lights into one pooled texture. Build clears the texture to the sum of the
 * global lights, then hands each other light to Draw, which skips those outside the view, has
 * LightMesh write the triangles and draws them with a material for that kind of light. The arrays
 * and the three materials are kept between calls and overwritten light by light, so Draw must set
 * a material's values again for each light.
 */
using System.Numerics;
using Engine.Rendering.Pipeline;

namespace Engine.Rendering.Lights;

/// <summary>
/// Builds a camera's light texture before its sprites draw: camera size × the renderer's light-texture scale,
/// half float, cleared to the summed global lights, then every visible light added on top. With no enabled
/// light at all nothing is built, and lit shaders see white (they draw as if unlit).
/// </summary>
internal sealed class LightTextureBuilder
{
    static readonly int LightColorId = Shader.PropertyId("_LightColor");
    static readonly int LightParamsId = Shader.PropertyId("_LightParams");

    /// <summary>
    /// Made by Draw on first use. If Make throws, the field stays null and the next light of that
    /// kind tries again.
    /// </summary>
    Material? point, shape, cookie;
    /// <summary>
    /// Point and sprite lights write 6 vertices and rely on this starting size; only the shape
    /// branch grows the array.
    /// </summary>
    Vertex[] vertices = new Vertex[256];
    int[] triangles = new int[64];

    /// <summary>The light texture's description for a camera target.</summary>
    public static TargetDesc Describe(in TargetDesc camera, float scale) =>
        new TargetDesc(camera.Width, camera.Height, RenderTextureFormat.RGBA16F, FilterMode.Bilinear, TextureWrapMode.Clamp).Scaled(scale);

    /// <summary>The colour the light texture starts from: the global lights' strengths summed.</summary>
    public static Color Ambient()
    {
        var sum = Vector4.Zero;
        var lights = Light2D.Live;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.LightType == LightType.Global && l.LightsAnything) sum += l.Strength;
        }
        // Each Strength has W = 1, so the summed W would count lights; alpha is fixed at 1
        // instead. The colour is not clamped here: two lights of 0.6 give 1.2.
        return new Color(sum.X, sum.Y, sum.Z, 1f);
    }

    /// <summary>The camera's light texture, drawn and left bound; null when no light is enabled.</summary>
    public RenderTexture? Build(RenderContext context, TargetPool pool, Camera camera, CameraRenderer renderer, in TargetDesc cameraTarget)
    {
        var lights = Light2D.Live;
        // An enabled light of zero intensity still counts, so a scene with only such lights gets a
        // black texture, not null.
        if (lights.Count == 0) return null;

        var texture = pool.Get(Describe(cameraTarget, renderer.LightTextureScale));
        texture.Name = "Light texture";
        context.Bind(texture, ClearFlag.Color, Ambient());

        var projection = camera.ProjectionMatrix;
        var view = camera.WorldToCameraMatrix;
        // The product acts on column vectors; its transpose is the row-vector form System.Numerics
        // transforms use, and serves only the culling tests.
        var clipRows = Matrix4x4.Transpose(projection * view);
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            // Global lights are already in the clear colour, so drawing them here would count them
            // twice.
            if (light.LightType == LightType.Global || !light.LightsAnything || !light.IsActiveAndEnabled) continue;
            try
            {
                Draw(context, light, clipRows, projection, view);
            }
            catch (Exception ex)
            {
                // A light that throws is logged and passed over, so the rest still draw.
                EngineLog.Exception(ex, light);
            }
        }
        return texture;
    }

    bool Draw(RenderContext context, Light2D light, in Matrix4x4 clipRows, in Matrix4x4 projection, in Matrix4x4 view)
    {
        // Falloff 0, 0.5 and 1 give exponents 0.25, 1 and 4.
        float exponent = MathF.Pow(2f, 4f * light.FalloffIntensity - 2f);
        switch (light.LightType)
        {
            case LightType.Point:
            {
                // The radius test also keeps inner / outer from dividing by zero.
                if (light.PointLightOuterRadius <= 0 || !ViewVolume.Intersects(LightMesh.PointBounds(light), clipRows)) return false;
                LightMesh.WritePoint(light, vertices);
                var m = point ??= Make("Hidden/Light2DPoint");
                float outer = light.PointLightOuterRadius;
                float inner = Math.Min(light.PointLightInnerRadius, outer);
                float innerAngle = Math.Min(light.PointLightInnerAngle, light.PointLightOuterAngle);
                m.SetVector(LightColorId, light.Strength);
                // Cosines of half angles: 360° gives −1, 90° about 0.71. With inner capped at
                // outer, the ratio is at most 1 and the inner cosine is never below the outer one.
                m.SetVector(LightParamsId, new Vector4(inner / outer, exponent,
                    MathF.Cos(innerAngle * 0.5f * GameMath.Deg2Rad), MathF.Cos(light.PointLightOuterAngle * 0.5f * GameMath.Deg2Rad)));
                context.DrawMesh(vertices, LightMesh.PointVertexCount, null, m, projection, view);
                return true;
            }
            case LightType.Sprite:
            {
                var sprite = light.LightCookieSprite;
                if (sprite == null || sprite.Texture == null || !ViewVolume.Intersects(LightMesh.SpriteBounds(light, sprite), clipRows)) return false;
                LightMesh.WriteSprite(light, sprite, vertices);
                var m = cookie ??= Make("Hidden/Light2DSprite");
                m.SetVector(LightColorId, light.Strength);
                context.DrawMesh(vertices, 6, sprite.Texture, m, projection, view);
                return true;
            }
            default:
            {
                int n = light.ShapePath.Count;
                if (n < 3 || !ViewVolume.Intersects(LightMesh.ShapeBounds(light), clipRows)) return false;
                int need = LightMesh.ShapeVertexCount(n);
                // n points take up to 9n − 6 vertices, so 256 is enough for 29 points. Old
                // contents can go, since WriteShape fills from index 0.
                if (vertices.Length < need) vertices = new Vertex[Math.Max(need, vertices.Length * 2)];
                if (triangles.Length < 3 * n) triangles = new int[Math.Max(3 * n, triangles.Length * 2)];
                int count = LightMesh.WriteShape(light, vertices, triangles);
                if (count == 0) return false;
                var m = shape ??= Make("Hidden/Light2DShape");
                m.SetVector(LightColorId, light.Strength);
                m.SetVector(LightParamsId, new Vector4(0, exponent, 0, 0));
                context.DrawMesh(vertices, count, null, m, projection, view);
                return true;
            }
        }
    }

    static Material Make(string shader) =>
        new(Shader.Find(shader) ?? throw new InvalidOperationException($"the built-in shader '{shader}' is missing")) { Name = shader };
}
