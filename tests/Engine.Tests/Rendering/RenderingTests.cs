/*
 * Checks sorting, culling, batching, sprite geometry, cameras and textures by looking at the draws
 * a recording device keeps. xUnit creates the class anew for each test case, so each has its own
 * game, which Dispose ends. Most tests queue objects on a SceneBuilder with MakeCamera and
 * MakeSprite, load the built scene, step the game and then read Device.LastFrame. Nothing is drawn
 * until that step, and a later step replaces the frame.
 */
using System.Numerics;
using Engine.Serialization;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class RenderingTests : IDisposable
{
    /// <summary>
    /// Many expected numbers come from here. At 1920 by 1080, a camera of size 5 shows 10 units in
    /// height, or 108 pixels per unit. A sorting layer's ID is its place in the list, so Background
    /// is 0, Default 1 and Foreground 2. The empty layer names hold their places, which keeps Water
    /// at 4 and Character at 8.
    /// </summary>
    readonly TestGame game = TestGame.Create(new TestGameOptions
    {
        Screen = (1920, 1080),
        RecordDraws = true,
        Content = new Dictionary<string, string>
        {
            ["project.json"] = """{ "sortingLayers": ["Background", "Default", "Foreground"], "layers": ["Default", "TransparentFX", "IgnoreRaycast", "", "Water", "UI", "", "", "Character"] }""",
        },
    });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The cast holds only while the current device is the recording one; with another device it
    /// throws.
    /// </summary>
    static NullGraphicsDevice Device => (NullGraphicsDevice)Graphics.Device;

    /// <summary>
    /// The camera stands at z = -10, so an object at z = 0 is 10 units away. The size is half the
    /// visible height, and configure runs last so that it can override depth and size.
    /// </summary>
    static ObjectBuilder MakeCamera(SceneBuilder s, string name = "Main Camera", float depth = 0, float size = 5, Action<Camera>? configure = null) =>
        s.Object(name).Tag("MainCamera").At(0, 0, -10).Add<Camera>(c =>
        {
            c.Depth = depth;
            c.OrthographicSize = size;
            configure?.Invoke(c);
        });

    /// <summary>
    /// Without a sprite argument each call makes a new texture named after the object. Such sprites
    /// never share a draw, and DrawnTextures can tell them apart.
    /// </summary>
    static ObjectBuilder MakeSprite(SceneBuilder s, string name, Vector3 position, string layer = "Default", int order = 0, Sprite? sprite = null,
        Action<SpriteRenderer>? configure = null)
    {
        sprite ??= Sprite.Create(Texture2D.CreateSolid(24, 24, Color.White, name));
        return s.Object(name).At(position).Add<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingLayerName = layer;
            r.SortingOrder = order;
            configure?.Invoke(r);
        });
    }

    /// <summary>Texture names of the last frame's draws, one draw per texture run.</summary>
    List<string> DrawnTextures()
    {
        // Every renderer needs a sprite with a texture of its own: a shared texture would be a
        // duplicate key and throw, and so would a missing sprite.
        var byHandle = game.FindAll<SpriteRenderer>().ToDictionary(r => r.Sprite!.Texture!.DeviceHandle, r => r.Sprite!.Texture!.Name);
        return Device.LastFrame.Select(d => byHandle[d.Texture]).ToList();
    }

    [Fact]
    public void SortsByLayerThenOrderThenDistanceThenCreation()
    {
        // Each sprite tests one rule against the next. The bg sprite has order 10 and is nearest,
        // but its layer puts it first; fg has order -5 and still comes last. At equal order 2, far
        // is 13 units from the camera and near is 9, so far is drawn first. Between tieA and tieB
        // only creation order is left to decide.
        var s = SceneBuilder.Create("Sorting");
        MakeCamera(s);
        MakeSprite(s, "fg", new Vector3(0, 0, 0), "Foreground", -5);
        MakeSprite(s, "near", new Vector3(0, 0, -1), "Default", 2);
        MakeSprite(s, "far", new Vector3(0, 0, 3), "Default", 2);
        MakeSprite(s, "low", new Vector3(0, 0, -5), "Default", 1);
        MakeSprite(s, "bg", new Vector3(0, 0, -8), "Background", 10);
        MakeSprite(s, "tieA", new Vector3(1, 0, 0), "Default", 3);
        MakeSprite(s, "tieB", new Vector3(1, 0, 0), "Default", 3);
        game.LoadScene(s.Build());
        game.Step();
        Assert.Equal(new[] { "bg", "low", "far", "near", "tieA", "tieB", "fg" }, DrawnTextures());
    }

    [Theory]
    [InlineData("visible", true)]
    [InlineData("disabled", false)]
    [InlineData("inactive", false)]
    [InlineData("masked", false)]
    [InlineData("offscreen", false)]
    [InlineData("behind", false)]
    [InlineData("noSprite", false)]
    public void CullsWhatTheCameraCannotSee(string kind, bool drawn)
    {
        var s = SceneBuilder.Create("Cull");
        // The complement leaves every layer visible except Character.
        MakeCamera(s, configure: c => c.CullingMask = ~LayerMask.GetMask("Character"));
        // The view reaches 5 × 1920 / 1080, about 8.9 units, to each side, so x = 20 is outside
        // it; z = -20 lies behind the camera at -10.
        var position = kind switch { "offscreen" => new Vector3(20, 0, 0), "behind" => new Vector3(0, 0, -20), _ => Vector3.Zero };
        var o = MakeSprite(s, kind, position, configure: r =>
        {
            if (kind == "disabled") r.Enabled = false;
            // This callback runs after MakeSprite has assigned its sprite, so the null stays.
            if (kind == "noSprite") r.Sprite = null;
        });
        if (kind == "inactive") o.Active(false);
        if (kind == "masked") o.Layer("Character");
        game.LoadScene(s.Build());
        game.Step();
        Assert.Equal(drawn ? 1 : 0, Device.LastFrame.Count);
    }

    /// <summary>Layer changes after the first frame, the camera masking "Character": each row's steps, then whether it draws.</summary>
    [Theory]
    [InlineData("to Character", false)]
    [InlineData("to Character, to Default", true)]
    [InlineData("off, to Character, on", false)]
    [InlineData("to Character, off, to Water, on", true)]
    [InlineData("inactive, to Character, active", false)]
    public void ALayerChangeAfterDrawingMovesTheSpriteInOrOutOfTheMask(string steps, bool drawn)
    {
        var s = SceneBuilder.Create("Relayer");
        MakeCamera(s, configure: c => c.CullingMask = ~LayerMask.GetMask("Character"));
        MakeSprite(s, "sprite", Vector3.Zero);
        game.LoadScene(s.Build());
        game.Step();
        // The sprite must have been drawn once before the layer changes begin, since the test is
        // about changes to a renderer already in use.
        Assert.Single(Device.LastFrame);
        var r = game.Find<SpriteRenderer>()!;
        foreach (var step in steps.Split(", "))
        {
            switch (step)
            {
                case "off": r.Enabled = false; break;
                case "on": r.Enabled = true; break;
                case "inactive": r.GameObject.SetActive(false); break;
                case "active": r.GameObject.SetActive(true); break;
                // Any other step is read as "to" plus a layer name: dropping the first three
                // characters turns "to Water" into "Water".
                default: r.GameObject.Layer = LayerMask.NameToLayer(step[3..]); break;
            }
            // Stepping after every change renders each state in between, so "to Character, to
            // Default" really passes through a hidden frame before the sprite returns.
            game.Step();
        }
        Assert.Equal(drawn ? 1 : 0, Device.LastFrame.Count);
    }

    [Fact]
    public void ConsecutiveSpritesOfOneTextureDrawTogether()
    {
        var shared = Sprite.Create(Texture2D.CreateSolid(24, 24, Color.White, "shared"));
        var s = SceneBuilder.Create("Batch");
        MakeCamera(s);
        MakeSprite(s, "a", new Vector3(-2, 0, 0), order: 0, sprite: shared);
        MakeSprite(s, "b", new Vector3(2, 0, 0), order: 1, sprite: shared);
        MakeSprite(s, "c", Vector3.Zero, order: 2);
        MakeSprite(s, "d", new Vector3(0, 2, 0), order: 3, sprite: shared);
        game.LoadScene(s.Build());
        game.Step();
        // A quad is 6 vertices. Neighbours a and b share a texture and make 12; c breaks the run
        // with its own texture, so d, though it uses the shared one again, needs a separate draw.
        Assert.Equal(new[] { 12, 6, 6 }, Device.LastFrame.Select(d => d.Vertices.Length));
    }

    [Fact]
    public void SpriteQuadFollowsPivotPixelsPerUnitTintAndFlip()
    {
        var texture = Texture2D.Create(48, 24);
        // At 24 pixels per unit, 48 by 24 pixels become 2 by 1 units. The pivot is the lower left
        // corner, so the centre lies at (1, 0.5) from it.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 48, 24), new Vector2(0, 0), 24);
        Assert.Equal(new Vector3(1, 0.5f, 0), sprite.Bounds.Center);
        Assert.Equal(new Vector3(2, 1, 0), sprite.Bounds.Size);

        var s = SceneBuilder.Create("Quad");
        MakeCamera(s);
        MakeSprite(s, "q", new Vector3(1, 1, 0), sprite: sprite, configure: q =>
        {
            q.Color = new Color(1, 0, 0, 0.5f);
            q.FlipX = true;
        });
        game.LoadScene(s.Build());
        var r = game.Find<SpriteRenderer>("q");
        game.Step();
        var v = Device.LastFrame.Single().Vertices;
        // Flipped about the pivot: the quad now extends to the left of x = 1, and its left edge samples u = 1.
        Assert.Equal(-1f, v.Min(x => x.Position.X), 4);
        Assert.Equal(1f, v.Max(x => x.Position.X), 4);
        // The quad spans y from 1 to 2, so x below 0 and y below 1.5 single out the lower left
        // corner.
        var leftBottom = v.First(x => x.Position.X < 0 && x.Position.Y < 1.5f);
        Assert.Equal(new Vector2(1, 0), leftBottom.Uv);
        // Alpha 0.5 is 127.5 out of 255 and must be stored as 128, so it is rounded up.
        Assert.All(v, x => Assert.Equal(new Color32(255, 0, 0, 128), x.Color));
        // The bounds must follow the flip as well: x runs from -1 to 1, so the centre is at 0 and
        // not at 2.
        Assert.Equal(new Vector3(0, 1.5f, 0), r!.Bounds.Center);
    }

    [Fact]
    public void CamerasDrawByDepthAndMainIsTheFirstEnabledTaggedOne()
    {
        var s = SceneBuilder.Create("Cams");
        // The sizes 2 and 8 give the cameras different projections, which is how the draws below
        // show which camera made them. Late is created first but has the greater depth.
        MakeCamera(s, "Late", depth: 5, size: 2);
        MakeCamera(s, "Early", depth: -1, size: 8);
        MakeSprite(s, "x", Vector3.Zero);
        game.LoadScene(s.Build());
        Camera[] cams = [game.Find<Camera>("Late")!, game.Find<Camera>("Early")!];
        game.Step();
        Assert.Equal(new[] { cams[1].ProjectionMatrix, cams[0].ProjectionMatrix }, Device.LastFrame.Select(d => d.Projection));
        // Depth decides drawing order only. Main is Late because it was created first, then Early
        // once Late is disabled, and null when no enabled camera carries the tag.
        Assert.Same(cams[0], Camera.Main);
        cams[0].Enabled = false;
        Assert.Same(cams[1], Camera.Main);
        cams[1].GameObject.Tag = "Untagged";
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f, 960f, 540f)]
    [InlineData(0f, 5f, 960f, 1080f)]
    [InlineData(-8.888889f, -5f, 0f, 0f)]
    [InlineData(2f, 1f, 1176f, 648f)]
    public void WorldAndScreenPointsConvertBothWays(float wx, float wy, float sx, float sy)
    {
        var s = SceneBuilder.Create("Convert");
        MakeCamera(s);
        game.LoadScene(s.Build());
        var cam = Camera.Main!;
        // World (2, 1) is 216 pixels right of and 108 above the centre (960, 540), which gives
        // (1176, 648). The Z that comes back is the distance from the camera.
        var screen = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        Assert.Equal(10f, screen.Z, 4);
        // Z has to be the distance 10 for the point to land back on the plane z = 0.
        var back = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        Assert.Equal(0f, back.Z, 3);
    }

    [Fact]
    public void ViewportRectAndCustomProjectionAreHonoured()
    {
        var s = SceneBuilder.Create("Viewport");
        MakeCamera(s, configure: c => c.Rect = new Rect(0.5f, 0, 0.5f, 1));
        MakeSprite(s, "x", Vector3.Zero);
        game.LoadScene(s.Build());
        var cam = Camera.Main!;
        Assert.Equal(new RectInt(960, 0, 960, 1080), cam.PixelRect);
        // The right half starts at 960 and is 960 wide, so its centre is 960 + 480 = 1440.
        Assert.Equal(1440f, cam.WorldToScreenPoint(Vector3.Zero).X, 2);

        var custom = new Matrix4x4(0.1f, 0, 0, 0.25f, 0, 0.2f, 0, 0, 0, 0, -0.01f, 0, 0, 0, 0, 1);
        // An assigned matrix stays in use for drawing until ResetProjectionMatrix brings back the
        // camera's own.
        cam.ProjectionMatrix = custom;
        game.Step();
        Assert.Equal(custom, Device.LastFrame.Single().Projection);
        cam.ResetProjectionMatrix();
        Assert.NotEqual(custom, cam.ProjectionMatrix);
    }

    [Fact]
    public void TexturesKeepRowsBottomUpAndReleaseWhenDestroyed()
    {
        var t = Texture2D.Create(2, 2);
        t.SetPixels32([new Color32(1, 0, 0), new Color32(2, 0, 0), new Color32(3, 0, 0), new Color32(4, 0, 0)]);
        // Pixel (x, y) is at index x + y × width, so (0, 1) is index 2 and holds 3; rows run from
        // the bottom up.
        Assert.Equal(3, t.GetPixel(0, 1).R);
        // The array must fit the 4 pixels, x must be below the width of 2, and a sprite's
        // rectangle must lie inside the texture: starting at 1 with size 2 would reach 3.
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(2, 0));
        Assert.Throws<ArgumentException>(() => Sprite.Create(t, new Rect(1, 1, 2, 2), Vector2.Zero));

        int before = Device.TextureCount;
        t.Upload();
        Assert.Equal(before + 1, Device.TextureCount);
        EngineObject.Destroy(t);
        // The device texture is counted again only after a step has followed Destroy.
        game.Step();
        Assert.Equal(before, Device.TextureCount);
    }

    [Fact]
    public void SortingLayerNamesAndIdsFollowTheProjectOrder()
    {
        var go = new GameObject("r");
        var r = go.AddComponent<SpriteRenderer>();
        Assert.Equal(1, r.SortingLayerID);
        r.SortingLayerName = "Foreground";
        Assert.Equal(2, r.SortingLayerID);
        r.SortingLayerID = 0;
        Assert.Equal("Background", r.SortingLayerName);
        // An unknown name puts the renderer on Default with ID 1, and does not leave it on
        // Background, where it was.
        r.SortingLayerName = "Nowhere";
        Assert.Equal(1, r.SortingLayerID);
    }
}
