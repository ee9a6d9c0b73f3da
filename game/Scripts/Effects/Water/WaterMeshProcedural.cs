using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// The mesh of a liquid body: columns of <see cref="heightPoints"/> vertices across <see cref="Width"/>, rows at the
/// fractions <see cref="surfaceHeight"/> of <see cref="Height"/>; the sprite is mapped at its own pixel density.
/// The top vertex of each column is moved by <see cref="UpdateSurfacePosition"/>, the row below keeps its distance.
/// </summary>
public class WaterMeshProcedural : Behaviour
{
    public enum Mode
    {
        CPU = 0,
        CPUBurst = 1,
        CPUBurstThreaded = 2,
    }

    /// <summary>Kept for scene data; every mode builds on the main thread.</summary>
    public Mode mode = Mode.CPUBurstThreaded;
    public float Width = 10f;
    public float Height = 10f;
    public int HorizontalSegmentCount = 100;
    public float[] surfaceHeight = [0f, 0.9f, 1f];
    public Sprite? sprite;
    public int heightPoints = 3;
    /// <summary>Colours of the rows, bottom to top, when there is one per row (else white).</summary>
    public Color[] rowColors = [];

    Mesh? m_Mesh;
    float m_LocalTime;
    Vector3[]? m_Vertices;
    Vector3[]? m_DefaultVertices;
    float[]? m_SurfaceHeight;
    Vector2[]? m_UVs;
    bool dirty;

    public Mesh? Mesh => m_Mesh;
    public int HorizontalVertexCount => HorizontalSegmentCount + 1;
    public float LocalTime => m_LocalTime;
    /// <summary>The row heights and texture coordinates in use; none after <see cref="SetDown"/>.</summary>
    public IReadOnlyList<float>? SurfaceHeights => m_SurfaceHeight;
    public IReadOnlyList<Vector2>? UVs => m_UVs;

    protected override void Start()
    {
        if (m_Mesh == null) Setup();
    }

    public void Setup()
    {
        build();
        m_SurfaceHeight = (float[])surfaceHeight.Clone();
    }

    public void SetDown()
    {
        m_Vertices = null;
        m_DefaultVertices = null;
        m_SurfaceHeight = null;
        m_UVs = null;
    }

    public void Rebuild()
    {
        SetDown();
        Setup();
    }

    void build()
    {
        int s = Math.Max(1, HorizontalSegmentCount), r = Math.Max(1, Math.Min(heightPoints, surfaceHeight.Length));
        heightPoints = r;
        if ((s + 1) * r >= 65536) throw new InvalidOperationException($"{(s + 1) * r} vertices do not fit a 16-bit mesh; use fewer segments.");
        var uvMin = Vector2.Zero;
        var uvMax = Vector2.One;
        float ppu = 20f, rw = 1f, rh = 1f;
        if (sprite != null)
        {
            var uv = sprite.Uv;
            uvMin = uv[0];
            uvMax = uv[2];
            ppu = sprite.PixelsPerUnit;
            rw = MathF.Max(1f, sprite.Rect.Width);
            rh = MathF.Max(1f, sprite.Rect.Height);
        }
        int count = (s + 1) * r;
        var vertices = new Vector3[count];
        var uvs = new Vector2[count];
        var colors = new Color[rowColors.Length == r ? count : 0];
        for (int c = 0; c <= s; c++)
            for (int row = 0; row < r; row++)
            {
                int i = c * r + row;
                float y = surfaceHeight[row] * Height;
                vertices[i] = new Vector3(-Width / 2f + Width * c / s, y, 0f);
                // The sprite repeats every rw pixels across: the coordinate wraps to its first column.
                float across = ppu * (Width / s * c) / rw;
                float up = ppu * y / rh;
                uvs[i] = new Vector2(uvMin.X + (uvMax.X - uvMin.X) * (across - MathF.Floor(across)), uvMin.Y + (uvMax.Y - uvMin.Y) * Math.Clamp(up, 0f, 1f));
                if (colors.Length > 0) colors[i] = rowColors[row];
            }
        var triangles = new int[s * (r - 1) * 6];
        int t = 0;
        for (int c = 0; c < s; c++)
        {
            int b = c * r;
            for (int row = 0; row < r - 1; row++)
            {
                triangles[t++] = b + row;
                triangles[t++] = b + row + 1;
                triangles[t++] = b + r + row + 1;
                triangles[t++] = b + row;
                triangles[t++] = b + r + row + 1;
                triangles[t++] = b + r + row;
            }
        }
        m_Vertices = vertices;
        m_DefaultVertices = (Vector3[])vertices.Clone();
        m_UVs = uvs;
        if (m_Mesh == null)
        {
            m_Mesh = new Mesh { Name = GameObject.Name + " surface" };
            m_Mesh.MarkDynamic();
        }
        m_Mesh.Clear();
        m_Mesh.Vertices = vertices;
        m_Mesh.Uv = uvs;
        if (colors.Length > 0) m_Mesh.Colors = colors;
        m_Mesh.SetTriangles(triangles);
        var filter = GameObject.GetComponent<MeshFilter>();
        if (filter == null) filter = GameObject.AddComponent<MeshFilter>();
        filter.Mesh = m_Mesh;
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (renderer != null && sprite != null && sprite.Texture != null) renderer.Material.SetTexture("_MainTex", sprite.Texture);
    }

    /// <summary>Moves the top vertex of column <paramref name="index"/> to height <paramref name="y"/>; the row below keeps its rest distance under it.</summary>
    public void UpdateSurfacePosition(int index, float y)
    {
        if (m_Vertices == null || m_DefaultVertices == null) return;
        int r = heightPoints;
        int top = index * r + r - 1;
        if (index < 0 || top >= m_Vertices.Length) return;
        var rest = m_DefaultVertices[top];
        m_Vertices[top] = new Vector3(rest.X, y, rest.Z);
        if (r >= 2)
        {
            var below = m_DefaultVertices[top - 1];
            m_Vertices[top - 1] = new Vector3(below.X, y - rest.Y + below.Y, below.Z);
        }
        dirty = true;
    }

    public Vector3 GetSurfacePosition(int index) => m_Vertices![index * heightPoints + heightPoints - 1];

    public Vector3 GetDefaultSurfacePosition(int index) => m_DefaultVertices![index * heightPoints + heightPoints - 1];

    public static float MapValue(float v, float inMin, float inMax, float outMin, float outMax) =>
        (v - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    protected override void LateUpdate()
    {
        m_LocalTime += Time.DeltaTime * 2f;
        if (!dirty || m_Mesh == null || m_Vertices == null) return;
        dirty = false;
        m_Mesh.SetVertices(m_Vertices);
    }
}
