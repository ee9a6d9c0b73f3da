using System.Numerics;

namespace Engine.Rendering.Lights;

/// <summary>
/// The world-space triangles a light adds to the light texture. Point lights are one quad whose texture
/// coordinates run from −1 to 1 across the outer radius (the shader shapes the falloff and cone). Shapes are
/// the filled outline at full strength (vertex alpha 1) plus a rim pushed out by the falloff size, fading to
/// alpha 0. Sprite lights are their cookie's quad.
/// </summary>
internal static class LightMesh
{
    static readonly Color32 Full = new(255, 255, 255, 255);
    static readonly Color32 Faded = new(255, 255, 255, 0);

    public static int PointVertexCount => 6;

    public static void WritePoint(Light2D light, Span<Vertex> v)
    {
        var t = light.Transform;
        var rotation = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        float r = light.PointLightOuterRadius;
        var bl = new Vertex(Vector3.Transform(new Vector3(-r, -r, 0), rotation), new Vector2(-1, -1), Full);
        var br = new Vertex(Vector3.Transform(new Vector3(r, -r, 0), rotation), new Vector2(1, -1), Full);
        var tr = new Vertex(Vector3.Transform(new Vector3(r, r, 0), rotation), new Vector2(1, 1), Full);
        var tl = new Vertex(Vector3.Transform(new Vector3(-r, r, 0), rotation), new Vector2(-1, 1), Full);
        v[0] = bl; v[1] = br; v[2] = tr;
        v[3] = bl; v[4] = tr; v[5] = tl;
    }

    public static Bounds PointBounds(Light2D light)
    {
        float r = light.PointLightOuterRadius;
        return new Bounds(light.Transform.Position, new Vector3(2 * r, 2 * r, 0));
    }

    /// <summary>Vertices the shape takes: the fill, then two triangles per edge of rim.</summary>
    public static int ShapeVertexCount(int points) => points < 3 ? 0 : 3 * (points - 2) + 6 * points;

    /// <summary>Writes the shape; <paramref name="triangles"/> needs room for 3 × (points − 2) indices. Returns the vertices written.</summary>
    public static int WriteShape(Light2D light, Span<Vertex> v, Span<int> triangles)
    {
        var path = light.ShapePath;
        int n = path.Count;
        if (n < 3) return 0;
        Span<Vector3> local = n <= 128 ? stackalloc Vector3[n] : new Vector3[n];
        for (int i = 0; i < n; i++) local[i] = new Vector3(path[i].X, path[i].Y, 0);
        var m = light.Transform.LocalToWorldMatrix;

        int w = 0;
        int tri = ShapeTriangulator.Triangulate(local, triangles);
        for (int i = 0; i < tri; i++) v[w++] = new Vertex(Vector3.Transform(local[triangles[i]], m), Vector2.Zero, Full);

        float falloff = light.ShapeLightFalloffSize;
        if (falloff <= 0) return w;
        // Outward is to the right of a counter-clockwise outline.
        float side = ShapeTriangulator.SignedArea2(local) >= 0 ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = local[i];
            var b = local[j];
            var na = VertexNormal(local, i, side) * falloff;
            var nb = VertexNormal(local, j, side) * falloff;
            var ia = new Vertex(Vector3.Transform(a, m), Vector2.Zero, Full);
            var ib = new Vertex(Vector3.Transform(b, m), Vector2.Zero, Full);
            var oa = new Vertex(Vector3.Transform(a + na, m), Vector2.Zero, Faded);
            var ob = new Vertex(Vector3.Transform(b + nb, m), Vector2.Zero, Faded);
            v[w++] = ia; v[w++] = oa; v[w++] = ob;
            v[w++] = ia; v[w++] = ob; v[w++] = ib;
        }
        return w;
    }

    /// <summary>
    /// The outward offset at a corner for a rim of width 1: along the mean of the two edges' normals, lengthened
    /// so both edges' rims keep their full width (limited to twice that at sharp corners).
    /// </summary>
    static Vector3 VertexNormal(ReadOnlySpan<Vector3> p, int i, float side)
    {
        int n = p.Length;
        var prev = p[(i + n - 1) % n];
        var cur = p[i];
        var next = p[(i + 1) % n];
        var edge = EdgeNormal(cur, next, side);
        var sum = EdgeNormal(prev, cur, side) + edge;
        float len = sum.Length();
        if (len <= 1e-6f) return edge;
        var mean = sum / len;
        return mean / Math.Max(Vector3.Dot(mean, edge), 0.5f);
    }

    static Vector3 EdgeNormal(Vector3 a, Vector3 b, float side)
    {
        var d = b - a;
        float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        return len > 1e-6f ? new Vector3(d.Y, -d.X, 0) / len * side : Vector3.Zero;
    }

    public static Bounds ShapeBounds(Light2D light)
    {
        var path = light.ShapePath;
        var m = light.Transform.LocalToWorldMatrix;
        float f = light.ShapeLightFalloffSize;
        var b = new Bounds(Vector3.Transform(path.Count > 0 ? path[0] with { Z = 0 } : Vector3.Zero, m), Vector3.Zero);
        for (int i = 0; i < path.Count; i++)
        {
            var p = path[i] with { Z = 0 };
            b.Encapsulate(Vector3.Transform(p + new Vector3(-f, -f, 0), m));
            b.Encapsulate(Vector3.Transform(p + new Vector3(f, f, 0), m));
            b.Encapsulate(Vector3.Transform(p + new Vector3(-f, f, 0), m));
            b.Encapsulate(Vector3.Transform(p + new Vector3(f, -f, 0), m));
        }
        return b;
    }

    public static void WriteSprite(Light2D light, Sprite sprite, Span<Vertex> v)
    {
        var local = sprite.Bounds;
        var (uvMin, uvMax) = sprite.UvRect;
        var m = light.Transform.LocalToWorldMatrix;
        var min = local.Min;
        var max = local.Max;
        var bl = new Vertex(Vector3.Transform(new Vector3(min.X, min.Y, 0), m), new Vector2(uvMin.X, uvMin.Y), Full);
        var br = new Vertex(Vector3.Transform(new Vector3(max.X, min.Y, 0), m), new Vector2(uvMax.X, uvMin.Y), Full);
        var tr = new Vertex(Vector3.Transform(new Vector3(max.X, max.Y, 0), m), new Vector2(uvMax.X, uvMax.Y), Full);
        var tl = new Vertex(Vector3.Transform(new Vector3(min.X, max.Y, 0), m), new Vector2(uvMin.X, uvMax.Y), Full);
        v[0] = bl; v[1] = br; v[2] = tr;
        v[3] = bl; v[4] = tr; v[5] = tl;
    }

    public static Bounds SpriteBounds(Light2D light, Sprite sprite)
    {
        var local = sprite.Bounds;
        var m = light.Transform.LocalToWorldMatrix;
        var b = new Bounds(Vector3.Transform(local.Min, m), Vector3.Zero);
        b.Encapsulate(Vector3.Transform(local.Max, m));
        b.Encapsulate(Vector3.Transform(new Vector3(local.Min.X, local.Max.Y, 0), m));
        b.Encapsulate(Vector3.Transform(new Vector3(local.Max.X, local.Min.Y, 0), m));
        return b;
    }
}
