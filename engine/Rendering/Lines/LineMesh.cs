using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles for a polyline in the x-y plane: two per segment, plus a fan of <c>corners</c> triangles on the
/// outer side of each inner point (none: mitred joins) and a half-disc of <c>caps</c> triangles at each open end.
/// Width and colour come from a curve and a gradient over the length (0 at the first point, 1 at the last).
/// </summary>
internal sealed class LineMesh
{
    Vertex[] vertices = [];
    float[] distances = [];
    Vector2[] normals = [];

    public int Count { get; private set; }

    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, Count);

    /// <summary>Local-space box of the vertices.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>How many vertices a line of these settings has.</summary>
    public static int VertexCount(int points, bool loop, int corners, int caps)
    {
        if (points < 2) return 0;
        int segments = loop ? points : points - 1;
        int inner = loop ? points : points - 2;
        int count = segments * 6 + inner * Math.Max(0, corners) * 3;
        if (!loop) count += 2 * Math.Max(0, caps) * 3;
        return count;
    }

    public void Build(ReadOnlySpan<Vector3> points, bool loop, AnimationCurve width, float widthMultiplier, Gradient gradient,
        int corners, int caps, LineTextureMode textureMode)
    {
        int n = points.Length;
        corners = Math.Max(0, corners);
        caps = Math.Max(0, caps);
        Count = 0;
        Bounds = new Bounds(n > 0 ? points[0] : Vector3.Zero, Vector3.Zero);
        int total = VertexCount(n, loop, corners, caps);
        if (total == 0) return;
        if (vertices.Length < total) vertices = new Vertex[Math.Max(total, vertices.Length * 2)];
        if (distances.Length < n + 1)
        {
            distances = new float[Math.Max(n + 1, distances.Length * 2)];
            normals = new Vector2[distances.Length];
        }

        int segments = loop ? n : n - 1;
        float length = 0;
        distances[0] = 0;
        var fallback = new Vector2(0, 1);
        for (int s = 0; s < segments; s++)
        {
            var a = points[s];
            var b = points[(s + 1) % n];
            var d = new Vector2(b.X - a.X, b.Y - a.Y);
            float l = d.Length();
            length += l;
            distances[s + 1] = length;
            // A zero-length segment keeps the previous direction.
            normals[s] = l > 1e-6f ? new Vector2(-d.Y / l, d.X / l) : (s > 0 ? normals[s - 1] : fallback);
        }

        int v = 0;
        for (int s = 0; s < segments; s++)
        {
            int i = s, j = s + 1;
            var normal = normals[s];
            float hi = HalfWidth(i, width, widthMultiplier, length), hj = HalfWidth(j, width, widthMultiplier, length);
            // Without corner vertices, inner points mitre with the neighbouring segment.
            var oi = corners == 0 && (loop || s > 0) ? Mitre(normal, normals[(s - 1 + segments) % segments], hi) : normal * hi;
            var oj = corners == 0 && (loop || j < segments) ? Mitre(normal, normals[j % segments], hj) : normal * hj;
            var pi = points[i];
            var pj = points[j % n];
            float ui = U(i, length, textureMode), uj = U(j, length, textureMode);
            Color32 ci = gradient.Evaluate(T(i, length)), cj = gradient.Evaluate(T(j, length));
            var vli = new Vertex(pi + new Vector3(oi, 0), new Vector2(ui, 1), ci);
            var vri = new Vertex(pi - new Vector3(oi, 0), new Vector2(ui, 0), ci);
            var vlj = new Vertex(pj + new Vector3(oj, 0), new Vector2(uj, 1), cj);
            var vrj = new Vertex(pj - new Vector3(oj, 0), new Vector2(uj, 0), cj);
            vertices[v++] = vli;
            vertices[v++] = vri;
            vertices[v++] = vrj;
            vertices[v++] = vli;
            vertices[v++] = vrj;
            vertices[v++] = vlj;
        }

        if (corners > 0)
        {
            int first = loop ? 0 : 1, last = loop ? n - 1 : n - 2;
            for (int i = first; i <= last; i++)
            {
                int before = (i - 1 + segments) % segments, after = i % segments;
                var na = normals[before];
                var nb = normals[after];
                // A left turn opens a gap on the right, a right turn on the left.
                float cross = na.X * nb.Y - na.Y * nb.X;
                var from = cross > 0 ? -na : na;
                var to = cross > 0 ? -nb : nb;
                float half = HalfWidth(i, width, widthMultiplier, length);
                v = Fan(v, points[i], from, to, corners, half, U(i, length, textureMode), gradient.Evaluate(T(i, length)));
            }
        }

        if (!loop && caps > 0)
        {
            var n0 = normals[0];
            v = Fan(v, points[0], n0, -n0, caps, HalfWidth(0, width, widthMultiplier, length), U(0, length, textureMode),
                gradient.Evaluate(T(0, length)), new Vector2(-n0.Y, n0.X));
            var nl = normals[segments - 1];
            v = Fan(v, points[n - 1], -nl, nl, caps, HalfWidth(n - 1, width, widthMultiplier, length), U(n - 1, length, textureMode),
                gradient.Evaluate(T(n - 1, length)), new Vector2(nl.Y, -nl.X));
        }
        Count = v;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < v; k++)
        {
            min = Vector3.Min(min, vertices[k].Position);
            max = Vector3.Max(max, vertices[k].Position);
        }
        var bounds = new Bounds();
        bounds.SetMinMax(min, max);
        Bounds = bounds;

        float T(int point, float total) => total > 0 ? distances[point] / total : 0;
    }

    float U(int point, float total, LineTextureMode mode) =>
        mode == LineTextureMode.Tile ? distances[point] : total > 0 ? distances[point] / total : 0;

    float HalfWidth(int point, AnimationCurve width, float multiplier, float total) =>
        width.Evaluate(total > 0 ? distances[point] / total : 0) * multiplier * 0.5f;

    /// <summary>The offset to the left edge where two segments meet, limited so sharp turns do not spike.</summary>
    static Vector2 Mitre(Vector2 normal, Vector2 other, float half)
    {
        var sum = normal + other;
        float len = sum.Length();
        if (len < 1e-4f) return normal * half;
        var miter = sum / len;
        float cos = Vector2.Dot(miter, normal);
        return miter * MathF.Min(half / MathF.Max(cos, 1e-4f), half * 4);
    }

    /// <summary>A fan of <paramref name="triangles"/> around <paramref name="center"/> from one rim direction to another,
    /// the short way, or through <paramref name="through"/> when given (a cap's half turn).</summary>
    int Fan(int v, Vector3 center, Vector2 from, Vector2 to, int triangles, float radius, float u, Color32 color, Vector2? through = null)
    {
        float start = MathF.Atan2(from.Y, from.X);
        float sweep;
        if (through is { } mid)
        {
            // Half a turn, on the side of the given direction.
            float cross = from.X * mid.Y - from.Y * mid.X;
            sweep = cross >= 0 ? MathF.PI : -MathF.PI;
        }
        else
        {
            sweep = MathF.Atan2(to.Y, to.X) - start;
            if (sweep > MathF.PI) sweep -= 2 * MathF.PI;
            if (sweep < -MathF.PI) sweep += 2 * MathF.PI;
        }
        var c = new Vertex(center, new Vector2(u, 0.5f), color);
        for (int k = 0; k < triangles; k++)
        {
            float a0 = start + sweep * k / triangles, a1 = start + sweep * (k + 1) / triangles;
            vertices[v++] = c;
            vertices[v++] = new Vertex(center + new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0), new Vector2(u, 1), color);
            vertices[v++] = new Vertex(center + new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0), new Vector2(u, 1), color);
        }
        return v;
    }
}
