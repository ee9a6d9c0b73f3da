/*
 * Builds small scenes through RenderFixture, draws them headless and compares the recorded draws
 * with expected names or counts. Sorting and culling tests read the last frame after a step.
 * Filter and override tests call RenderSystem.DrawRenderers directly and look only at what that
 * call added to Device.CurrentFrame. The camera helper sits at z = -10 looking toward larger z, so
 * sprites at z = 0 tie on distance and a larger z is farther away. The visibility tests attach a
 * VisibilityLog and compare its callbacks with what the cameras drew.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Xunit;

namespace Engine.Tests;

/// <summary>What a camera draws and in which order: sorting, culling and batching of renderers.</summary>
public class RenderOrderTests : RenderFixture
{
    // Two renderers; which one draws first. Layer beats order beats distance (far first) beats creation.
    [Theory]
    [InlineData("Background", 9, 0f, "Default", 0, 0f, "a")]
    [InlineData("Foreground", -9, 9f, "Default", 9, -9f, "b")]
    [InlineData("Default", 1, 0f, "Default", 2, 0f, "a")]
    [InlineData("Default", 3, -5f, "Default", 2, 5f, "b")]
    [InlineData("Default", 0, 5f, "Default", 0, -5f, "a")]
    [InlineData("Default", 0, -5f, "Default", 0, 5f, "b")]
    [InlineData("Default", 0, 0f, "Default", 0, 0f, "a")]
    [InlineData("Nowhere", 0, 0f, "Background", 0, 0f, "b")]
    public void SortsByLayerThenOrderThenDistanceThenCreation(string layerA, int orderA, float zA, string layerB, int orderB, float zB, string first)
    {
        // Each row sets the deciding key against the weaker ones. In the second, "a" has the lower
        // order and is farther away, yet "b" draws first because Default comes before Foreground.
        // In the last, "a" was created first and ties on order and distance, so "b" can lead only
        // if an unknown layer name sorts after Background.
        var shared = Solid("shared");
        var s = SceneBuilder.Create("Sort");
        Camera(s);
        SpriteAt(s, "a", new Vector3(0, 0, zA), shared, r => { r.SortingLayerName = layerA; r.SortingOrder = orderA; });
        SpriteAt(s, "b", new Vector3(0, 0, zB), shared, r => { r.SortingLayerName = layerB; r.SortingOrder = orderB; });
        Load(s);
        Assert.Equal(first, DrawnNames()[0]);
    }

    [Fact]
    public void PerspectiveCamerasSortFarFirstAlongTheirView()
    {
        var shared = Solid("shared");
        var s = SceneBuilder.Create("Perspective");
        // The sprites lie 8, 14 and 11 units from the camera in the order they are created, so
        // neither creation order nor its reverse gives the expected result.
        Camera(s, configure: c => c.Orthographic = false);
        SpriteAt(s, "near", new Vector3(0, 0, -2), shared);
        SpriteAt(s, "far", new Vector3(0, 0, 4), shared);
        SpriteAt(s, "middle", new Vector3(0, 0, 1), shared);
        Load(s);
        Assert.Equal(new[] { "far", "middle", "near" }, DrawnNames());
    }

    /// <summary>
    /// Each row: one change after two drawn frames, and the order of the two frames after it. Made c, a, b;
    /// sorted a (order 0), b (1), c (2), all at the same distance.
    /// </summary>
    [Theory]
    [InlineData("none", "a,b,c")]
    [InlineData("order", "b,c,a")]
    [InlineData("layer", "c,a,b")]
    [InlineData("farther at a's order", "b,a,c")]
    [InlineData("nearer at a's order", "a,b,c")]
    [InlineData("off and on again", "b,c,a")]
    [InlineData("new", "d,a,b,c")]
    [InlineData("new at the same key", "a,b,c,d")]
    [InlineData("destroy", "a,c")]
    [InlineData("creation pass", "a,b,c")]
    public void TheOrderFollowsChangesBetweenFrames(string change, string expected)
    {
        var shared = Solid("shared");
        var s = SceneBuilder.Create("Frames");
        Camera(s);
        SpriteAt(s, "c", Vector3.Zero, shared, r => r.SortingOrder = 2);
        SpriteAt(s, "a", Vector3.Zero, shared, r => r.SortingOrder = 0);
        SpriteAt(s, "b", Vector3.Zero, shared, r => r.SortingOrder = 1);
        Load(s);
        // A second frame without changes, so that the change below meets an order already kept
        // from one frame to the next.
        Game.Step();
        Assert.Equal("a,b,c", string.Join(",", DrawnNames()));
        SpriteRenderer Get(string name) => Game.Find<SpriteRenderer>(name)!;

        switch (change)
        {
            case "order": Get("a").SortingOrder = 5; break;
            case "layer": Get("c").SortingLayerName = "Background"; break;
            // "b" now ties with "a" on order 0, so distance decides. At z = 5 it is 15 units away
            // against 10 and draws first; at z = -5 it is 5 units away and draws after "a".
            case "farther at a's order" or "nearer at a's order":
                Get("b").SortingOrder = 0;
                Get("b").Transform.Position = new Vector3(0, 0, change.StartsWith("farther") ? 5 : -5);
                break;
            case "off and on again":
                Get("a").Enabled = false;
                // A frame without "a" in between, so it has to leave the kept order and come back
                // at its new place. Its order changes to 3 while it is off, which puts it behind
                // "c".
                Game.Step();
                Assert.Equal("b,c", string.Join(",", DrawnNames()));
                Get("a").SortingOrder = 3;
                Get("a").Enabled = true;
                break;
            case "new": AddSprite("d", shared, -1); break;
            // Order 2 ties with "c" on layer, order and distance, so the later creation puts "d"
            // last.
            case "new at the same key": AddSprite("d", shared, 2); break;
            case "destroy": EngineObject.Destroy(Get("b").GameObject); break;
            case "creation pass":
                // Draws made outside Step land in the frame still being recorded, so the pass's
                // own draws are those after this count.
                int before = Device.CurrentFrame.Count;
                // The full name is needed because plain Camera means the fixture's helper method
                // here. The pass must list the sprites as created, c, a, b, and leave the sorted
                // order of later frames alone.
                EngineLoop.GetSubsystem<RenderSystem>()!.DrawRenderers(global::Engine.Rendering.Camera.Main!, new RendererFilter { CreationOrder = true });
                Assert.Equal(new[] { "c", "a", "b" }, Device.CurrentFrame.Skip(before).SelectMany(d => d.Renderers).Select(r => r.GameObject.Name));
                break;
        }
        Game.Step();
        // The pass's own draws went into this frame first.
        Assert.Equal(expected, string.Join(",", DrawnNames().Skip(change == "creation pass" ? 3 : 0)));
        // Nothing changes before this frame, so it shows that the new order was kept and not right
        // for one frame only.
        Game.Step();
        Assert.Equal(expected, string.Join(",", DrawnNames()));
    }

    /// <summary>
    /// Each row: how many of 400 still sprites change their sorting order (some their layer too) before each of
    /// several frames, from one to all of them. Every frame draws them in layer, order, creation order: a few changes
    /// are put in place one by one, many sorted afresh, and both must give the same order.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(40)]
    [InlineData(400)]
    public void ChangedOrdersAmongStillSpritesDrawInFullSortOrder(int changesPerFrame)
    {
        var shared = Solid("shared");
        var s = SceneBuilder.Create("Reorder");
        Camera(s);
        for (int i = 0; i < 400; i++)
        {
            // A copy for each round, because the lambda captures the variable and a for loop
            // shares its counter among all rounds.
            int n = i;
            // The grid spans x -8 to 7.2 and y -4.5 to 4.05, so nothing is culled, and z = 0
            // throughout takes distance out of the sort.
            SpriteAt(s, "s" + n, new Vector3(n % 20 * 0.8f - 8, n / 20 * 0.45f - 4.5f, 0), shared, r => r.SortingOrder = n % 7);
        }
        Load(s);
        // The index in this array is also the creation order, which the expected order below uses
        // to settle ties.
        var sprites = Enumerable.Range(0, 400).Select(i => Game.Find<SpriteRenderer>("s" + i)!).ToArray();
        string[] layers = ["Background", "Default", "Foreground"];
        for (int frame = 0; frame < 5; frame++)
        {
            for (int k = 0; k < changesPerFrame; k++)
            {
                // 7919 shares no factor with 400, so different k pick different sprites, and 400
                // changes reach all of them. In frame 0 the picks begin 0, 319, 238; the frame
                // term shifts the start, to 329 in frame 1.
                var r = sprites[(k * 7919 + frame * 104729) % 400];
                // Up and down by various steps, into ties with others and out of them.
                r.SortingOrder = (k * 13 + frame * 5) % 11 - 3;
                // Few changes cross layers: k = 4 is the first, so the row with one change per
                // frame never moves a sprite to another layer, and the row with six moves one.
                if (k % 9 == 4) r.SortingLayerName = layers[(k + frame) % 3];
            }
            Game.Step();
            // Works out the order afresh from the sprites' present values, independent of how the
            // renderer keeps its own. SortingLayerID serves as the layer's rank.
            var expected = sprites.Select((r, i) => (r, i)).OrderBy(e => e.r.SortingLayerID).ThenBy(e => e.r.SortingOrder).ThenBy(e => e.i).Select(e => e.r.GameObject.Name);
            Assert.Equal(expected, DrawnNames());
        }
    }

    /// <summary>
    /// Adds a sprite to the running game without the scene builder, so it counts as created after
    /// the sprites in the scene. Its order is set before the next step draws it.
    /// </summary>
    static void AddSprite(string name, Sprite sprite, int order)
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
    }

    /// <summary>A 1 x 1 sprite just inside or just outside each edge of the orthographic view (±8.89 across, ±5 up),
    /// with the camera square on or rolled a quarter turn, which swaps the view's width and height in the world.</summary>
    [Theory]
    [InlineData(0f, 9.3f, 0f, true)]
    [InlineData(0f, 9.5f, 0f, false)]
    [InlineData(0f, -9.3f, 0f, true)]
    [InlineData(0f, -9.5f, 0f, false)]
    [InlineData(0f, 0f, 5.4f, true)]
    [InlineData(0f, 0f, 5.6f, false)]
    [InlineData(0f, 0f, -5.4f, true)]
    [InlineData(0f, 0f, -5.6f, false)]
    [InlineData(90f, 9.3f, 0f, false)]
    [InlineData(90f, 5.4f, 0f, true)]
    [InlineData(90f, 0f, 9.3f, true)]
    [InlineData(90f, 0f, -9.5f, false)]
    public void OrthographicCullingKeepsExactlyWhatTheViewTouches(float roll, float x, float y, bool drawn)
    {
        // The sprite reaches 0.5 from its centre, so across the limit is 8.89 + 0.5 = 9.39: 9.3
        // still touches the view and 9.5 does not. Upward it is 5.5, between 5.4 and 5.6. Rolled
        // by 90 degrees the limits trade places, so x = 9.3 is out while y = 9.3 is in.
        var s = SceneBuilder.Create("Edges");
        Camera(s).Rotate(0, 0, roll);
        SpriteAt(s, "x", new Vector3(x, y, 0));
        Load(s);
        Assert.Equal(drawn ? 1 : 0, Device.LastFrame.Count);
    }

    [Theory]
    [InlineData("visible", true)]
    [InlineData("disabled", false)]
    [InlineData("inactive", false)]
    [InlineData("layerOffMask", false)]
    [InlineData("orthoOffscreen", false)]
    [InlineData("behindCamera", false)]
    [InlineData("beyondFarPlane", false)]
    [InlineData("perspectiveInside", true)]
    [InlineData("perspectiveOutside", false)]
    [InlineData("customProjectionOutside", false)]
    [InlineData("customProjectionInside", true)]
    public void CullsByMaskStateAndView(string kind, bool drawn)
    {
        var s = SceneBuilder.Create("Cull");
        Camera(s, configure: c =>
        {
            // Everything but Character, so only the "layerOffMask" sprite is hidden by its layer.
            c.CullingMask = ~LayerMask.GetMask("Character");
            c.FarClipPlane = 50;
            if (kind.StartsWith("perspective")) c.Orthographic = false;
        });
        // Half the sprite's width counts here too. At x = 10 its near edge is 9.5, past 8.89. At z
        // = 45 it is 55 units from the camera, past the far plane at 50. In perspective, 11.5
        // leaves the near edge at 11, outside 10.3.
        var position = kind switch
        {
            "orthoOffscreen" => new Vector3(10, 0, 0),
            "behindCamera" => new Vector3(0, 0, -20),
            "beyondFarPlane" => new Vector3(0, 0, 45),
            // 60° vertically at 10 units shows ±5.8 up and ±10.3 across on a 16:9 screen.
            "perspectiveInside" => new Vector3(9.5f, 0, 0),
            "perspectiveOutside" => new Vector3(11.5f, 0, 0),
            "customProjectionOutside" => new Vector3(3, 0, 0),
            "customProjectionInside" => new Vector3(1, 0, 0),
            _ => Vector3.Zero,
        };
        var o = SpriteAt(s, kind, position, configure: r => r.Enabled = kind != "disabled");
        if (kind == "inactive") o.Active(false);
        if (kind == "layerOffMask") o.Layer("Character");
        // Load would draw a frame at once, but the projection must be set between loading, which
        // creates the camera, and the first step. The matrix halves x and the view ends at 1, so
        // it shows 2 units to each side: the sprite at 3 begins at 2.5 and is out, the one at 1 is
        // in.
        Game.LoadScene(s.Build());
        // A narrow box two units across, used as given.
        if (kind.StartsWith("customProjection"))
            global::Engine.Rendering.Camera.Main!.ProjectionMatrix = new Matrix4x4(0.5f, 0, 0, 0, 0, 0.5f, 0, 0, 0, 0, -0.02f, -1, 0, 0, 0, 1);
        Game.Step();
        Assert.Equal(drawn ? 1 : 0, Device.LastFrame.Count);
    }

    [Theory]
    [InlineData(uint.MaxValue, -1, new[] { "a", "b", "c" })]
    [InlineData(2u, -1, new[] { "b" })]
    [InlineData(1u | 4u, -1, new[] { "a", "c" })]
    [InlineData(uint.MaxValue, 1 << 4, new[] { "c" })]
    public void DrawRenderersFiltersByRenderingLayerAndObjectLayer(uint renderingLayers, int objectLayers, string[] expected)
    {
        // Rendering layers are compared as bits: 1 | 4 matches "a" and "c" but not "b" with 2. A
        // layer mask of -1 has all bits set, while 1 << 4 leaves only Water, the object layer of
        // "c".
        var shared = Solid("shared");
        var s = SceneBuilder.Create("Filter");
        Camera(s);
        SpriteAt(s, "a", Vector3.Zero, shared, r => r.RenderingLayerMask = 1);
        SpriteAt(s, "b", Vector3.Zero, shared, r => r.RenderingLayerMask = 2);
        SpriteAt(s, "c", Vector3.Zero, shared, r => r.RenderingLayerMask = 4).Layer("Water");
        Load(s);
        var system = EngineLoop.GetSubsystem<RenderSystem>()!;
        // The call runs after the frame drawn by Load, so only draws recorded past this count
        // belong to it.
        int before = Device.CurrentFrame.Count;
        system.DrawRenderers(global::Engine.Rendering.Camera.Main!, new RendererFilter { RenderingLayerMask = renderingLayers, LayerMask = objectLayers });
        var names = Device.CurrentFrame.Skip(before).SelectMany(d => d.Renderers).Select(r => r.GameObject.Name);
        Assert.Equal(expected, names);
    }

    [Fact]
    public void ConsecutiveCompatibleRenderersMergeAndAnyDifferenceSplits()
    {
        var shared = Solid("shared");
        var other = Solid("other");
        var red = new MaterialPropertyBlock();
        red.SetColor("_Color", Color.Red);
        // A second block with equal contents, to show that blocks are compared by value and not by
        // reference.
        var alsoRed = new MaterialPropertyBlock();
        alsoRed.SetColor("_Color", Color.Red);
        var blue = new MaterialPropertyBlock();
        blue.SetColor("_Color", Color.Blue);
        var unlit = new Material(Shader.Find("Sprites/Default")!);

        // Distinct sorting orders fix the sequence, so each split comes from one difference
        // between neighbours: texture at 2, material at 3, block at 5 and another colour at 7. The
        // digit that starts each name is what the result is read by.
        var s = SceneBuilder.Create("Batch");
        Camera(s);
        SpriteAt(s, "0", Vector3.Zero, shared, r => r.SortingOrder = 0);
        SpriteAt(s, "1", Vector3.Zero, shared, r => r.SortingOrder = 1);
        SpriteAt(s, "2 texture", Vector3.Zero, other, r => r.SortingOrder = 2);
        SpriteAt(s, "3 material", Vector3.Zero, other, r => { r.SortingOrder = 3; r.SharedMaterial = unlit; });
        SpriteAt(s, "4", Vector3.Zero, other, r => { r.SortingOrder = 4; r.SharedMaterial = unlit; });
        SpriteAt(s, "5 block", Vector3.Zero, other, r => { r.SortingOrder = 5; r.SharedMaterial = unlit; r.SetPropertyBlock(red); });
        SpriteAt(s, "6 equal block", Vector3.Zero, other, r => { r.SortingOrder = 6; r.SharedMaterial = unlit; r.SetPropertyBlock(alsoRed); });
        SpriteAt(s, "7 other block", Vector3.Zero, other, r => { r.SortingOrder = 7; r.SharedMaterial = unlit; r.SetPropertyBlock(blue); });
        Load(s);

        var draws = Device.LastFrame.Select(d => string.Join(",", d.Renderers.Select(r => r.GameObject.Name[..1]))).ToArray();
        Assert.Equal(new[] { "0,1", "2", "3,4", "5,6", "7" }, draws);
        // The render system's own count must agree with the recorded draws.
        Assert.Equal(draws.Length, EngineLoop.GetSubsystem<RenderSystem>()!.LastFrameDraws);
        // Each sprite takes 6 vertices, two triangles, so merged pairs have 12 and single ones 6.
        Assert.Equal(new[] { 12, 6, 12, 12, 6 }, Device.LastFrame.Select(d => d.Vertices.Length));
    }

    [Fact]
    public void AnOverrideMaterialMergesAcrossMaterialsButKeepsEachTexture()
    {
        var shared = Solid("shared");
        var s = SceneBuilder.Create("Override");
        Camera(s);
        SpriteAt(s, "a", Vector3.Zero, shared, r => r.SortingOrder = 0);
        // The different material would split "a" from "b" in a normal frame. Under one override
        // that difference no longer counts.
        SpriteAt(s, "b", Vector3.Zero, shared, r => { r.SortingOrder = 1; r.SharedMaterial = new Material(Shader.Find("UI/Default")!); });
        SpriteAt(s, "c", Vector3.Zero, Solid("own"), r => r.SortingOrder = 2);
        Load(s);
        var mask = new Material(Shader.Find("Hidden/Blit")!) { Name = "Mask" };
        int before = Device.CurrentFrame.Count;
        EngineLoop.GetSubsystem<RenderSystem>()!.DrawRenderers(global::Engine.Rendering.Camera.Main!, new RendererFilter { OverrideMaterial = mask });
        var draws = Device.CurrentFrame.Skip(before).ToList();
        // "a" and "b" share a texture and merge. "c" has its own, which the override must not
        // replace, so it needs a second draw.
        Assert.Equal(2, draws.Count);
        Assert.All(draws, d => Assert.Same(mask, d.Material));
        Assert.Equal(BlendState.Opaque, draws[0].Blend);
        Assert.Equal(shared.Texture!.DeviceHandle, draws[0].Texture);
        Assert.Equal(new[] { "a", "b" }, draws[0].Renderers.Select(r => r.GameObject.Name));
    }

    /// <summary>
    /// Keeps the callbacks in the order they came, so a repeated or missing call shows as well as a
    /// wrong state.
    /// </summary>
    sealed class VisibilityLog : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void OnBecameVisible() => Calls.Add("visible");
        protected override void OnBecameInvisible() => Calls.Add("invisible");
    }

    [Fact]
    public void VisibilityFollowsWhatCamerasDrewLastFrame()
    {
        var s = SceneBuilder.Create("Visibility");
        Camera(s);
        // Starts far outside the view, so the first frame must leave it invisible and make no
        // callback, not even "invisible".
        SpriteAt(s, "x", new Vector3(50, 0, 0)).Add<VisibilityLog>();
        Load(s);
        var r = Game.Find<SpriteRenderer>("x")!;
        var log = Game.Find<VisibilityLog>("x")!;
        Assert.False(r.IsVisible);
        Assert.Empty(log.Calls);

        r.Transform.Position = Vector3.Zero;
        Game.Step();
        Assert.True(r.IsVisible);
        Assert.Equal(new[] { "visible" }, log.Calls);

        // Still in view, so no second "visible" may come: the callbacks mark changes, not frames.
        Game.Step();
        Assert.Single(log.Calls);

        r.Transform.Position = new Vector3(50, 0, 0);
        Game.Step();
        Assert.False(r.IsVisible);
        r.Transform.Position = Vector3.Zero;
        Game.Step();
        // Switching the renderer off while it stands in view has to count as leaving, just like
        // moving away.
        r.Enabled = false;
        Game.Step();
        Assert.False(r.IsVisible);
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible" }, log.Calls);
    }

    /// <summary>Three sprites in view; one thing happens to "b" in the frame after they all became visible.</summary>
    [Theory]
    [InlineData("nothing", true, "visible")]
    [InlineData("moves out", false, "visible invisible")]
    [InlineData("switched off", false, "visible invisible")]
    [InlineData("switched off after drawing", false, "visible invisible")]
    [InlineData("destroyed after drawing", false, "visible")]
    [InlineData("another switched off", true, "visible")]
    [InlineData("off after one camera drew it, on again after the next", true, "visible")]
    public void EachVisibleRendererStaysVisibleOnlyWhileDrawn(string happening, bool visibleAfter, string calls)
    {
        var s = SceneBuilder.Create("Visibility");
        Camera(s);
        foreach (var (name, x) in new[] { ("a", -2f), ("b", 0f), ("c", 2f) }) SpriteAt(s, name, new Vector3(x, 0, 0)).Add<VisibilityLog>();
        Load(s);
        Game.Step();
        var b = Game.Find<SpriteRenderer>("b")!;
        var log = Game.Find<VisibilityLog>("b")!;
        // Runs at the end of each camera's rendering, so it can change "b" after it was drawn but
        // within the same frame.
        Action<Camera>? after = null;
        switch (happening)
        {
            case "moves out": b.Transform.Position = new Vector3(50, 0, 0); break;
            case "switched off": b.Enabled = false; break;
            // Having been drawn is not enough: a renderer that is off when the frame ends must be
            // told "invisible" in that frame.
            case "switched off after drawing": after = _ => b.Enabled = false; break;
            // A destroyed object gets no "invisible" call. The log can still be read afterwards
            // because the test holds a reference to it.
            case "destroyed after drawing": after = _ => EngineObject.DestroyImmediate(b.GameObject); break;
            case "another switched off": Game.Find<SpriteRenderer>("c")!.Enabled = false; break;
            case "off after one camera drew it, on again after the next":
                var second = new GameObject("Second Camera").AddComponent<Camera>();
                // Draws after the main camera, whose depth is 0.
                second.Depth = 1;
                second.Transform.Position = new Vector3(0, 0, -10);
                // The main camera ends first and the comparison is false, so "b" goes off and the
                // second camera skips it. When the second camera ends, "b" is on again. Drawn by
                // one camera and enabled at the end, it must stay visible without further
                // callbacks.
                after = c => b.Enabled = c == second;
                break;
        }
        if (after is not null) Engine.Rendering.Pipeline.CameraEvents.EndRendering += after;
        try
        {
            Game.Step();
        }
        finally
        {
            // The event is static and outlives this test's game, so a handler left behind would
            // run in later tests too, even when the step throws.
            if (after is not null) Engine.Rendering.Pipeline.CameraEvents.EndRendering -= after;
        }
        // Told in the frame it happened in.
        if (happening != "destroyed after drawing") Assert.Equal(visibleAfter, b.IsVisible);
        Assert.Equal(calls, string.Join(" ", log.Calls));
        // Whatever happens to "b" or "c", their neighbour "a" must stay visible. This catches a
        // removal that disturbs the wrong entry.
        Assert.True(Game.Find<SpriteRenderer>("a")!.IsVisible);
    }
}
