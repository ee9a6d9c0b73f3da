using System.Numerics;
using Engine.Rendering;

namespace Engine.UI.Drawing;

/// <summary>Triangles of a canvas being built; grows while a scene's interface grows, then is reused every frame.</summary>
internal sealed class UIVertexBuffer
{
    public Vertex[] Data = new Vertex[6 * 256];
    public int Count;

    /// <summary>The transform vertices go through as they are added (local rect space to canvas world space).</summary>
    public Matrix4x4 Matrix = Matrix4x4.Identity;

    public Color32 Color = new(255, 255, 255, 255);

    public void Clear() => Count = 0;

    void Reserve(int more)
    {
        if (Count + more <= Data.Length) return;
        Array.Resize(ref Data, Math.Max(Count + more, Data.Length * 2));
    }

    Vertex V(Vector2 p, Vector2 uv, Color32 c) => new(Vector3.Transform(new Vector3(p, 0), Matrix), uv, c);

    /// <summary>An axis-aligned quad in local space with its texture rect.</summary>
    public void Quad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax) => Quad(min, max, uvMin, uvMax, Color);

    public void Quad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        Quad(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y),
            uvMin, new Vector2(uvMax.X, uvMin.Y), uvMax, new Vector2(uvMin.X, uvMax.Y), c);
    }

    /// <summary>Any quad: corners bottom-left, bottom-right, top-right, top-left.</summary>
    public void Quad(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, Vector2 uvTl, Color32 c)
    {
        Reserve(6);
        var a = V(bl, uvBl, c);
        var b = V(br, uvBr, c);
        var d = V(tr, uvTr, c);
        var e = V(tl, uvTl, c);
        Data[Count++] = a;
        Data[Count++] = b;
        Data[Count++] = d;
        Data[Count++] = a;
        Data[Count++] = d;
        Data[Count++] = e;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        Reserve(3);
        Data[Count++] = V(a, uvA, Color);
        Data[Count++] = V(b, uvB, Color);
        Data[Count++] = V(c, uvC, Color);
    }
}
