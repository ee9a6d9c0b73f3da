/*
 * Cuts a polygon's outline into triangles, using x and y only. Triangulate finds the winding with
 * SignedArea2, lists the point indices counter-clockwise in a ring, then removes corners that
 * IsEar accepts until three are left. LightMesh also calls SignedArea2, to tell which side of an
 * outline is outside.
 */
using System.Numerics;

namespace Engine.Rendering.Lights;

/// <summary>Ear clipping for light outlines: simple polygons of either winding, convex or not.</summary>
internal static class ShapeTriangulator
{
    /// <summary>Twice the signed area; positive when the points run counter-clockwise.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector3> p)
    {
        float a = 0;
        // j trails i and starts at the last point, so the closing edge is counted. A unit square
        // gives 2.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a;
    }

    /// <summary>Writes 3 × (n − 2) indices into <paramref name="triangles"/>, each triangle counter-clockwise; returns the count written.</summary>
    public static int Triangulate(ReadOnlySpan<Vector3> p, Span<int> triangles)
    {
        int n = p.Length;
        if (n < 3) return 0;
        Span<int> ring = n <= 256 ? stackalloc int[n] : new int[n];
        bool ccw = SignedArea2(p) >= 0;
        for (int i = 0; i < n; i++) ring[i] = ccw ? i : n - 1 - i;

        int count = 0, remaining = n, guard = 0;
        int at = 0;
        // guard counts failed tries since the last cut; once it exceeds remaining, each corner has
        // been tried and none is an ear.
        while (remaining > 3 && guard <= remaining)
        {
            guard++;
            int prev = ring[(at + remaining - 1) % remaining], cur = ring[at % remaining], next = ring[(at + 1) % remaining];
            if (IsEar(p, ring[..remaining], prev, cur, next))
            {
                triangles[count++] = prev;
                triangles[count++] = cur;
                triangles[count++] = next;
                int k = at % remaining;
                // Closes the gap, so at now names the point after the cut one; if the cut one was
                // last, it wraps to 0 below.
                ring[(k + 1)..remaining].CopyTo(ring[k..]);
                remaining--;
                guard = 0;
                if (at >= remaining) at = 0;
            }
            else at = (at + 1) % remaining;
        }
        if (remaining == 3)
        {
            triangles[count++] = ring[0];
            triangles[count++] = ring[1];
            triangles[count++] = ring[2];
        }
        // A self-crossing outline leaves no ear; what was found still draws.
        return count;
    }

    static bool IsEar(ReadOnlySpan<Vector3> p, ReadOnlySpan<int> ring, int a, int b, int c)
    {
        var pa = new Vector2(p[a].X, p[a].Y);
        var pb = new Vector2(p[b].X, p[b].Y);
        var pc = new Vector2(p[c].X, p[c].Y);
        // Rejects inward and straight corners. The loop then rejects a triangle that holds another
        // ring point, edges included.
        if (Cross(pb - pa, pc - pb) <= 0) return false;
        foreach (int i in ring)
        {
            if (i == a || i == b || i == c) continue;
            var q = new Vector2(p[i].X, p[i].Y);
            if (Cross(pb - pa, q - pa) >= 0 && Cross(pc - pb, q - pb) >= 0 && Cross(pa - pc, q - pc) >= 0) return false;
        }
        return true;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
