/*
 * Checks Mesh from three sides: its setters and getters, the vertices a MeshRenderer sends to the
 * device, and loading from JSON. Quad builds a two-triangle mesh afresh for each caller, so a test
 * may change its copy freely. The drawing test loads a scene and reads the device's last frame,
 * while the content test writes files below the fixture's Content folder before it initializes the
 * content system on it. Near and Near4 supply the tolerance that rotated positions and tangents
 * need.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Xunit;

namespace Engine.Tests;

public class MeshTests : RenderFixture
{
    static Mesh Quad()
    {
        // Vertices come first because the later arrays and the indices are checked against the
        // vertex count.
        var m = new Mesh
        {
            Vertices = [new(0, 0, 0), new(2, 0, 0), new(2, 1, 0), new(0, 1, 0)],
        };
        m.Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        m.Colors = [Color.Red, Color.Green, Color.Blue, Color.White];
        // The last tangent alone has W = -1, which lets a test recognise vertex 3 in the drawn
        // output.
        m.Tangents = [new(1, 0, 0, 1), new(1, 0, 0, 1), new(1, 0, 0, 1), new(1, 0, 0, -1)];
        m.SetTriangles(new ushort[] { 0, 1, 2, 0, 2, 3 });
        return m;
    }

    [Fact]
    public void SettersCheckIndicesAndPerVertexArrays()
    {
        var m = Quad();
        // Corners (0, 0) and (2, 1) give the centre (1, 0.5) and the full size (2, 1), not half
        // extents.
        Assert.Equal(new Bounds(new Vector3(1, 0.5f, 0), new Vector3(2, 1, 0)), m.Bounds);
        // Index 4 is one past the last of four vertices; the two indices on the next line don't
        // make a whole triangle.
        Assert.Throws<ArgumentException>(() => m.SetTriangles([0, 1, 4]));
        Assert.Throws<ArgumentException>(() => m.SetTriangles([0, 1]));
        Assert.Throws<ArgumentException>(() => m.Uv = new Vector2[3]);
        // 16-bit indices reach 65536 vertices at most, so 70000 are refused until the format is
        // UInt32.
        Assert.Throws<ArgumentException>(() => m.Vertices = new Vector3[70000]);
        m.IndexFormat = IndexFormat.UInt32;
        m.Vertices = new Vector3[70000];
        m.SetTriangles([0, 69999, 1]);
        // With 70000 vertices and index 69999 in use, narrowing the format would lose indices, so
        // the mesh refuses.
        Assert.Throws<InvalidOperationException>(() => m.IndexFormat = IndexFormat.UInt16);

        // The getters hand out copies.
        var q = Quad();
        q.Vertices[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, q.Vertices[0]);
    }

    [Fact]
    public void AMeshRendererDrawsItsTrianglesInWorldSpaceWithTangents()
    {
        var mesh = Quad();
        var s = SceneBuilder.Create("Mesh");
        Camera(s);
        s.Object("m").At(1, 1).Rotate(90).Add<MeshFilter>(f => f.Mesh = mesh).Add<MeshRenderer>();
        Load(s);
        // Vertices arrive expanded by index, 0 1 2 0 2 3, so v[5] is mesh vertex 3. A quarter turn
        // and the move to (1, 1) take (x, y) to (1 - y, 1 + x): vertex 1 at (2, 0) lands on (1,
        // 3).
        var v = Device.LastFrame.Single().Vertices;
        Assert.Equal(6, v.Length);
        // Turned a quarter round: the mesh's x axis now points up.
        Assert.Equal(new Vector3(1, 3, 0), v[1].Position, new Near());
        Assert.Equal(new Vector4(0, 1, 0, 1), v[1].Tangent, new Near4());
        Assert.Equal(new Vector4(0, 1, 0, -1), v[5].Tangent, new Near4());
        Assert.Equal(new Color32(0, 255, 0), v[1].Color);
        Assert.Equal(new Vector2(1, 1), v[2].Uv);
        var r = Game.Find<MeshRenderer>("m")!;
        Assert.Equal(new Vector3(0.5f, 2, 0), r.Bounds.Center, new Near());

        // Shrunk under its indices, the mesh draws nothing rather than read past its vertices.
        mesh.Vertices = [Vector3.Zero];
        Game.Step();
        Assert.Empty(Device.LastFrame);
    }

    [Fact]
    public void AMeshComesFromAContentFile()
    {
        Directory.CreateDirectory(Path.Combine(Content, "data", "meshes"));
        // Positions of two numbers load with z = 0, as the bounds below confirm.
        File.WriteAllText(Path.Combine(Content, "data", "meshes", "tri.asset.json"), """
            { "type": "Engine.Rendering.Mesh", "fields": { "Vertices": [[0, 0], [1, 0], [0, 1]], "Colors": ["#FF0000", "#00FF00", "#0000FF"], "Triangles": [0, 1, 2] } }
            """);
        File.WriteAllText(Path.Combine(Content, "data", "meshes", "bad.asset.json"), """
            { "type": "Engine.Rendering.Mesh", "fields": { "Vertices": [[0, 0], [1, 0]], "Triangles": [0, 1, 2] } }
            """);
        global::Engine.ContentSystem.Content.Initialize(Content);
        var tri = global::Engine.ContentSystem.Content.Load<Mesh>("meshes/tri");
        Assert.Equal(3, tri.VertexCount);
        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0)), tri.Bounds);
        Assert.Equal(new Color32(0, 0, 255), tri.Colors32[2]);
        // Searching ToString rather than Message also finds the text when the error is wrapped in
        // another exception.
        var error = Record.Exception(() => global::Engine.ContentSystem.Content.Load<Mesh>("meshes/bad"));
        Assert.Contains("Index 2 is outside the 2 vertices", error!.ToString());
    }

    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Two vectors that count as equal must share a hash, and hashing coordinates could split
        /// near neighbours, so the hash is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    sealed class Near4 : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector4 v) => 0;
    }
}
