using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Xunit;

namespace Engine.Tests;

public class SpriteDrawModeTests : RenderFixture
{
    static Sprite Bordered(int w, int h, float border) =>
        Sprite.Create(Texture2D.Create(w, h), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 24, new Vector4(border));

    Vertex[] DrawOne(Sprite sprite, SpriteDrawMode mode, Vector2 size, bool flipX = false)
    {
        var s = SceneBuilder.Create("Modes");
        Camera(s);
        SpriteAt(s, "x", Vector3.Zero, sprite, r => { r.DrawMode = mode; r.Size = size; r.FlipX = flipX; });
        Load(s);
        return Device.LastFrame.Single().Vertices;
    }

    /// <summary>The distinct x positions and u coordinates of the quads' corners, sorted.</summary>
    static (float[] X, float[] U) Columns(Vertex[] v) =>
        (v.Select(p => MathF.Round(p.Position.X, 4)).Distinct().Order().ToArray(), v.Select(p => MathF.Round(p.Uv.X, 4)).Distinct().Order().ToArray());

    [Theory]
    // 24 px with a 6 px border at 24 px per unit: the border stays a quarter unit, the middle stretches.
    [InlineData(SpriteDrawMode.Sliced, 24, 6, 3f, 1f, 9, new[] { -1.5f, -1.25f, 1.25f, 1.5f }, new[] { 0f, 0.25f, 0.75f, 1f })]
    // Narrower than both borders: they shrink together and the middle goes.
    [InlineData(SpriteDrawMode.Sliced, 24, 6, 0.3f, 1f, 6, new[] { -0.15f, 0f, 0.15f }, new[] { 0f, 0.25f, 0.75f, 1f })]
    // No border: whole tiles of one unit, the last cut to half with half its texture; two rows of half a unit.
    [InlineData(SpriteDrawMode.Tiled, 24, 0, 2.5f, 1f, 6, new[] { -1.25f, -0.25f, 0.75f, 1.25f }, new[] { 0f, 0.5f, 1f })]
    // A border stays at the edges; the 12 px middle repeats as half-unit tiles.
    [InlineData(SpriteDrawMode.Tiled, 24, 6, 1.5f, 1f, 12, new[] { -0.75f, -0.5f, 0f, 0.5f, 0.75f }, new[] { 0f, 0.25f, 0.75f, 1f })]
    public void SlicedAndTiledCutTheSizeIntoBordersAndMiddles(SpriteDrawMode mode, int px, int border, float width, float height, int quads,
        float[] xs, float[] us)
    {
        int rows = border == 0 ? px / 2 : px;
        var v = DrawOne(Bordered(px, rows, border), mode, new Vector2(width, height));
        Assert.Equal(quads * 6, v.Length);
        var (x, u) = Columns(v);
        Assert.Equal(xs, x);
        Assert.Equal(us, u);
    }

    [Fact]
    public void FlippingASlicedSpriteMirrorsItAboutThePivot()
    {
        var sprite = Sprite.Create(Texture2D.Create(24, 24), new Rect(0, 0, 24, 24), new Vector2(0, 0.5f), 24, new Vector4(6, 0, 0, 0));
        var v = DrawOne(sprite, SpriteDrawMode.Sliced, new Vector2(2, 1), flipX: true);
        Assert.Equal(-2f, v.Min(p => p.Position.X), 4);
        Assert.Equal(0f, v.Max(p => p.Position.X), 4);
        // The left border now sits at the right edge, next to the pivot.
        var border = v.Where(p => p.Uv.X < 0.26f).Select(p => p.Position.X).ToArray();
        Assert.All(border, x => Assert.InRange(x, -0.2501f, 0f));
        var r = Game.Find<SpriteRenderer>("x")!;
        Assert.Equal(new Vector3(-1, 0, 0), r.Bounds.Center);
        Assert.Equal(new Vector3(2, 1, 0), r.Bounds.Size);
    }

    [Fact]
    public void SimpleIgnoresTheSizeAndTheSizeDefaultsToTheSprites()
    {
        var sprite = Bordered(48, 24, 6);
        var go = new GameObject("x");
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        Assert.Equal(new Vector2(2, 1), r.Size);
        r.Size = new Vector2(5, 5);
        Assert.Equal(new Vector3(2, 1, 0), r.Bounds.Size);
        r.DrawMode = SpriteDrawMode.Sliced;
        Assert.Equal(new Vector3(5, 5, 0), r.Bounds.Size);
    }

    [Fact]
    public void SpriteGeometryIsHandedOutAsCopies()
    {
        var texture = Texture2D.Create(48, 48);
        var sprite = Sprite.Create(texture, new Rect(24, 0, 24, 12), new Vector2(0, 0), 12);
        Assert.Equal(new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(0, 1) }, sprite.Vertices);
        Assert.Equal(new Vector2[] { new(0.5f, 0), new(1, 0), new(1, 0.25f), new(0.5f, 0.25f) }, sprite.Uv);
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3 }, sprite.Triangles);
        var mine = sprite.Uv;
        mine[0] = new Vector2(9, 9);
        Assert.Equal(new Vector2(0.5f, 0), sprite.Uv[0]);
    }

    /// <summary>One change to a sprite on a child of <paramref name="parent"/>, by its name in the tables below.</summary>
    static void Change(string change, GameObject parent, SpriteRenderer r, Sprite square)
    {
        switch (change)
        {
            case "move self": r.Transform.LocalPosition = new Vector3(2, 0, 0); break;
            case "move parent": parent.Transform.LocalPosition = new Vector3(4, -2, 0); break;
            case "scale parent": parent.Transform.LocalScale = new Vector3(2, 1, 1); break;
            case "turn": r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); break;
            case "flip": r.FlipX = true; break;
            case "sprite": r.Sprite = square; break;
            case "tint": r.Color = Color.Red; break;
            case "sliced size":
                r.DrawMode = SpriteDrawMode.Sliced;
                r.Size = new Vector2(3, 3);
                break;
        }
    }

    /// <summary>
    /// Each row: one change after the bounds were read once, and the bounds it must give. The sprite is 2 x 1 units
    /// with its pivot at the left edge, on a child of a parent at the origin.
    /// </summary>
    [Theory]
    [InlineData("move self", 3f, 0.5f, 2f, 1f)]
    [InlineData("move parent", 5f, -1.5f, 2f, 1f)]
    [InlineData("scale parent", 2f, 0.5f, 4f, 1f)]
    [InlineData("turn", -0.5f, 1f, 1f, 2f)]
    [InlineData("flip", -1f, 0.5f, 2f, 1f)]
    [InlineData("sprite", 0.5f, 0.5f, 1f, 1f)]
    [InlineData("sliced size", 1.5f, 1.5f, 3f, 3f)]
    public void TheBoundsFollowEveryChangeAfterTheyWereRead(string change, float cx, float cy, float w, float h)
    {
        var wide = Sprite.Create(Texture2D.Create(48, 24), new Rect(0, 0, 48, 24), new Vector2(0, 0), 24);
        var square = Sprite.Create(Texture2D.Create(24, 24), new Rect(0, 0, 24, 24), new Vector2(0, 0), 24);
        var parent = new GameObject("parent");
        var go = new GameObject("x");
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = wide;
        Assert.Equal(new Vector3(1, 0.5f, 0), r.Bounds.Center);
        Game.Step(1);
        Assert.Equal(new Vector3(1, 0.5f, 0), r.Bounds.Center);

        Change(change, parent, r, square);
        var b = r.Bounds;
        Assert.Equal(cx, b.Center.X, 4);
        Assert.Equal(cy, b.Center.Y, 4);
        Assert.Equal(w, b.Size.X, 4);
        Assert.Equal(h, b.Size.Y, 4);
    }

    /// <summary>
    /// Each row: one change after the sprite was drawn once. The quad drawn next must be the one a fresh copy of the
    /// changed object draws (the copy keeps nothing from earlier frames), and must differ from the first frame's.
    /// </summary>
    [Theory]
    [InlineData("move self")]
    [InlineData("move parent")]
    [InlineData("scale parent")]
    [InlineData("turn")]
    [InlineData("flip")]
    [InlineData("sprite")]
    [InlineData("tint")]
    [InlineData("sliced size")]
    public void TheDrawnQuadFollowsEveryChangeAfterAFrame(string change)
    {
        var wide = Sprite.Create(Texture2D.Create(48, 24), new Rect(0, 0, 48, 24), new Vector2(0, 0), 24);
        var square = Sprite.Create(wide.Texture!, new Rect(24, 0, 24, 24), new Vector2(0, 0), 24);
        var s = SceneBuilder.Create("Kept quad");
        Camera(s);
        Load(s);
        var parent = new GameObject("parent");
        var go = new GameObject("x");
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = wide;
        Game.Step();
        Game.Step();
        var before = Device.LastFrame.Single().Vertices;

        Change(change, parent, r, square);
        Game.Step();
        var kept = Device.LastFrame.Single().Vertices;
        Assert.NotEqual(before, kept);

        go.SetActive(false);
        var copy = EngineObject.Instantiate(go, parent.Transform);
        copy.SetActive(true);
        Game.Step();
        Assert.Equal(kept, Device.LastFrame.Single().Vertices);
    }

    /// <summary>What a sprite's draw shows: material, texture, tint uniform and vertices (tangents included).</summary>
    static string DrawnSprite()
    {
        var draws = Device.LastFrame;
        if (draws.Count == 0) return "nothing";
        var d = draws.Single();
        var tint = d.Uniform("_Color") is { } c ? string.Join(",", c) : "-";
        return $"{d.Material?.Name} tex {d.Texture} tint {tint} | " + string.Join(" ", d.Vertices.Select(v => $"{v.Position} {v.Uv} {v.Color} {v.Tangent}"));
    }

    /// <summary>
    /// Each row: one change to what a drawn sprite draws with, other than its shape. The next frame must draw what a
    /// fresh copy draws, and differ from before the change.
    /// </summary>
    [Theory]
    [InlineData("material")]
    [InlineData("own material")]
    [InlineData("material destroyed")]
    [InlineData("block")]
    [InlineData("block cleared")]
    [InlineData("tangents")]
    [InlineData("texture destroyed")]
    [InlineData("sprite destroyed")]
    [InlineData("other texture")]
    public void WhatASpriteDrawsWithFollowsEveryChangeAfterAFrame(string change)
    {
        var sprite = Sprite.Create(Texture2D.Create(24, 24), new Rect(0, 0, 24, 24), new Vector2(0.5f, 0.5f), 24);
        var tinted = new Material(Shader.Find("Sprites/Default")!) { Name = "tinted" };
        tinted.SetColor("_Color", new Color(1, 0.5f, 0.5f));
        var s = SceneBuilder.Create("Kept state");
        Camera(s);
        Load(s);
        var go = new GameObject("x");
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        if (change is "material destroyed") r.SharedMaterial = tinted;
        if (change is "block cleared")
        {
            var first = new MaterialPropertyBlock();
            first.SetColor("_Color", new Color(0.2f, 0.4f, 0.6f));
            r.SetPropertyBlock(first);
        }
        Game.Step();
        Game.Step();
        string before = DrawnSprite();

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(0.2f, 0.4f, 0.6f));
        switch (change)
        {
            case "material": r.SharedMaterial = tinted; break;
            case "own material": r.Material.SetColor("_Color", new Color(0, 1, 0)); break;
            case "material destroyed": EngineObject.DestroyImmediate(tinted); break;
            case "block": r.SetPropertyBlock(block); break;
            case "block cleared": r.SetPropertyBlock(null); break;
            case "tangents": sprite.SetVertexTangents(new Vector4[] { new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 0, 1) }); break;
            case "texture destroyed": EngineObject.DestroyImmediate(sprite.Texture!); break;
            case "sprite destroyed": EngineObject.DestroyImmediate(sprite); break;
            case "other texture": r.Sprite = Sprite.Create(Texture2D.Create(24, 24), new Rect(0, 0, 24, 24), new Vector2(0.5f, 0.5f), 24); break;
        }
        Game.Step();
        string kept = DrawnSprite();
        Assert.NotEqual(before, kept);

        go.SetActive(false);
        var copy = EngineObject.Instantiate(go);
        // A block belongs to its renderer and is not copied.
        if (change == "block") copy.GetComponent<SpriteRenderer>()!.SetPropertyBlock(block);
        copy.SetActive(true);
        Game.Step();
        Assert.Equal(kept, DrawnSprite());
    }

    /// <summary>A copy of a drawn sprite, drawn beside it, and a sprite made after another was destroyed each draw
    /// where they are, frame after frame (what drawing keeps of one is never taken for another).</summary>
    [Fact]
    public void CopiesAndReplacementsOfDrawnSpritesDrawAtTheirOwnPlaces()
    {
        var sprite = Sprite.Create(Texture2D.Create(24, 24), new Rect(0, 0, 24, 24), new Vector2(0.5f, 0.5f), 24);
        var s = SceneBuilder.Create("Copies");
        Camera(s);
        Load(s);
        var original = new GameObject("a");
        original.AddComponent<SpriteRenderer>().Sprite = sprite;
        Game.Step();
        var copy = EngineObject.Instantiate(original);
        copy.Transform.Position = new Vector3(2, 0, 0);
        float[] Centres() => Device.LastFrame.SelectMany(d => d.Vertices.Chunk(6)).Select(q => MathF.Round(q.Average(v => v.Position.X), 3)).Order().ToArray();
        for (int f = 0; f < 3; f++)
        {
            Game.Step();
            Assert.Equal(new[] { 0f, 2f }, Centres());
        }
        EngineObject.DestroyImmediate(original);
        Game.Step();
        var later = new GameObject("b");
        later.Transform.Position = new Vector3(-3, 0, 0);
        later.AddComponent<SpriteRenderer>().Sprite = sprite;
        for (int f = 0; f < 3; f++)
        {
            Game.Step();
            Assert.Equal(new[] { -3f, 2f }, Centres());
        }
    }
}
