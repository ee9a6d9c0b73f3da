using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// A minimal sprite batcher written for one scene: flat arrays, cached matrices and bounds, a packed sort key
/// (sorting order, then creation: every sprite is at the same distance) sorted again only when the visible set
/// changes, quads filled into the engine's vertex layout and cut into a draw wherever the material or texture
/// changes. It moves the same sprites the same way.
/// </summary>
sealed class HandBatcher
{
    // The camera's view: orthographic size 5 at 1280 x 720.
    const float HalfHeight = 5f, HalfWidth = HalfHeight * 1280 / 720;

    readonly Vector3[] positions, velocities;
    readonly float[] angles;
    readonly Matrix4x4[] matrices;
    readonly Vector4[] bounds;
    readonly int[] sprite, material, moving;
    readonly Vector2[] uvMin, uvMax;
    readonly Vector2 halfSize;
    readonly ulong[] keys;
    readonly int[] order;
    readonly Vertex[] vertices;
    readonly int count;
    readonly bool[] seen;
    bool sorted;
    int visible;

    public int Draws { get; private set; }
    public int Drawn { get; private set; }

    public HandBatcher(Sprite[] frames, int movingEvery)
    {
        count = 5000;
        positions = new Vector3[count];
        velocities = new Vector3[count];
        angles = new float[count];
        matrices = new Matrix4x4[count];
        bounds = new Vector4[count];
        sprite = new int[count];
        material = new int[count];
        keys = new ulong[count];
        order = new int[count];
        seen = new bool[count];
        vertices = new Vertex[count * 6];
        uvMin = new Vector2[frames.Length];
        uvMax = new Vector2[frames.Length];
        for (int i = 0; i < frames.Length; i++) (uvMin[i], uvMax[i]) = frames[i].UvRect;
        var b = frames[0].Bounds;
        halfSize = new Vector2(b.Extents.X, b.Extents.Y);
        var moved = new List<int>();
        for (int n = 0; n < count; n++)
        {
            positions[n] = SpriteBenchmark.StartPosition(n);
            velocities[n] = SpriteBenchmark.StartVelocity(n);
            sprite[n] = n % 4;
            material[n] = n % 10 == 0 ? 1 : 0;
            if (movingEvery > 0 && n % movingEvery == 0) moved.Add(n);
            Place(n);
        }
        moving = moved.ToArray();
    }

    void Place(int n)
    {
        var m = Matrix4x4.CreateRotationZ(angles[n] * (MathF.PI / 180)) * Matrix4x4.CreateTranslation(positions[n]);
        matrices[n] = m;
        // Bounds of the turned quad: min x, min y, max x, max y.
        float ex = MathF.Abs(m.M11) * halfSize.X + MathF.Abs(m.M21) * halfSize.Y;
        float ey = MathF.Abs(m.M12) * halfSize.X + MathF.Abs(m.M22) * halfSize.Y;
        bounds[n] = new Vector4(m.M41 - ex, m.M42 - ey, m.M41 + ex, m.M42 + ey);
    }

    public void Frame(float dt)
    {
        foreach (int n in moving)
        {
            var p = positions[n] + velocities[n] * dt;
            if (MathF.Abs(p.X) > 8.5f) velocities[n].X = -velocities[n].X;
            if (MathF.Abs(p.Y) > 4.8f) velocities[n].Y = -velocities[n].Y;
            positions[n] = p;
            angles[n] += 20f * dt;
            Place(n);
        }

        // Like the engine, keep last frame's order and sort again only when the set of visible sprites changed
        // (their sorting keys never change here).
        bool changed = !sorted;
        for (int n = 0; n < count; n++)
        {
            var r = bounds[n];
            bool inView = !(r.Z < -HalfWidth || r.X > HalfWidth || r.W < -HalfHeight || r.Y > HalfHeight);
            if (inView != seen[n])
            {
                seen[n] = inView;
                changed = true;
            }
        }
        if (changed)
        {
            visible = 0;
            for (int n = 0; n < count; n++)
            {
                if (!seen[n]) continue;
                keys[visible] = (ulong)(uint)(SpriteBenchmark.Order(n) + int.MinValue) << 32 | (uint)n;
                order[visible++] = n;
            }
            Array.Sort(keys, order, 0, visible);
            sorted = true;
        }

        int used = 0, runStart = 0, runMaterial = -1, runSprite = -1;
        Draws = 0;
        for (int k = 0; k < visible; k++)
        {
            int n = order[k];
            // One atlas: only the material breaks a run.
            if (used > runStart && material[n] != runMaterial)
            {
                Draws++;
                runStart = used;
            }
            runMaterial = material[n];
            runSprite = sprite[n];
            Quad(vertices.AsSpan(used, 6), matrices[n], uvMin[runSprite], uvMax[runSprite]);
            used += 6;
        }
        if (used > runStart) Draws++;
        Drawn = visible;
    }

    void Quad(Span<Vertex> d, in Matrix4x4 m, Vector2 uv0, Vector2 uv1)
    {
        var white = new Color32(255, 255, 255, 255);
        var bl = new Vertex(Vector3.Transform(new Vector3(-halfSize.X, -halfSize.Y, 0), m), uv0, white);
        var br = new Vertex(Vector3.Transform(new Vector3(halfSize.X, -halfSize.Y, 0), m), new Vector2(uv1.X, uv0.Y), white);
        var tr = new Vertex(Vector3.Transform(new Vector3(halfSize.X, halfSize.Y, 0), m), uv1, white);
        var tl = new Vertex(Vector3.Transform(new Vector3(-halfSize.X, halfSize.Y, 0), m), new Vector2(uv0.X, uv1.Y), white);
        d[0] = bl;
        d[1] = br;
        d[2] = tr;
        d[3] = bl;
        d[4] = tr;
        d[5] = tl;
    }
}
