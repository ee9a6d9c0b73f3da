/*
 * Holds the renderer to zero allocations per frame once it has warmed up. Each test builds a
 * crowded scene, steps the game so that buffers and caches can reach their size, then measures
 * further frames and expects exactly 0. Drifter and Churn run inside the measured frames, so their
 * Update methods must not allocate either. Counters from the render system then show that those
 * frames drew what the test meant them to.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class RenderAllocationTests
{
    sealed class Drifter : Behaviour
    {
        public float Phase;
        /// <summary>
        /// Goes up on entering the view and down on leaving it, so while the callbacks come in
        /// pairs it is 1 inside and 0 outside.
        /// </summary>
        public int Seen;

        protected override void Update()
        {
            // The main camera shows about 8.89 units to each side at 16:9, so a swing of 14
            // carries the sprite past both edges.
            var t = Transform;
            var p = t.LocalPosition;
            // Wide enough to leave the view and come back, so visibility changes every so often.
            p.X = MathF.Sin(Time.GameTime * 2 + Phase) * 14f;
            t.LocalPosition = p;
            t.Rotate(0, 0, 45f * Time.DeltaTime);
        }

        protected override void OnBecameVisible() => Seen++;
        protected override void OnBecameInvisible() => Seen--;
    }

    [Fact]
    public void SteadyFramesWithMaterialsBlocksMeshesAndTextAllocateNothing()
    {
        using var game = TestGame.Create(new TestGameOptions { Screen = (1280, 720) });
        var atlas = Texture2D.Create(64, 64);
        var plain = Sprite.Create(atlas, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        var panel = Sprite.Create(atlas, new Rect(16, 0, 24, 24), new Vector2(0.5f, 0.5f), 24, new Vector4(6));
        var glow = new Material(Shader.Find("Post/Uber")!);
        glow.EnableKeyword("_PSYCHADELIC");
        var lit = new Material(Shader.Find("Sprites/Lit")!);
        var tinted = new MaterialPropertyBlock();
        tinted.SetColor("_Color", new Color(1, 0.5f, 0.5f));
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)] };
        mesh.Tangents = [Vector4.UnitX, Vector4.UnitX, Vector4.UnitX];
        mesh.SetTriangles([0, 1, 2]);

        var s = SceneBuilder.Create("Busy");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        // Depth 1 draws this camera after the main one, into a corner of the screen. Its
        // perspective view makes the same renderers go through culling and sorting a second way.
        s.Object("Minimap").At(0, 0, -10).Add<Camera>(c => { c.Depth = 1; c.Rect = new Rect(0.75f, 0.75f, 0.25f, 0.25f); c.Orthographic = false; });
        for (int i = 0; i < 1000; i++)
        {
            float phase = i * 0.37f;
            // The last digit of the index picks the variant: 3 has a property block, 7 the lit
            // material, 8 the keyword material, 9 the bordered panel, and the rest are plain. Of
            // the panels, index 9 is sliced and 19 is tiled. The mixture splits batches, so a
            // frame holds many draws.
            int kind = i % 10;
            s.Object("Sprite").At(0, (i % 50) * 0.2f - 5f, (i % 7) * 0.1f).Add<Drifter>(d => d.Phase = phase).Add<SpriteRenderer>(r =>
            {
                r.Sprite = kind == 9 ? panel : plain;
                r.SortingOrder = i % 5;
                if (kind == 9) { r.DrawMode = i % 20 == 9 ? SpriteDrawMode.Sliced : SpriteDrawMode.Tiled; r.Size = new Vector2(2, 1); }
                if (kind == 7) r.SharedMaterial = lit;
                if (kind == 8) r.SharedMaterial = glow;
                if (kind == 3) r.SetPropertyBlock(tinted);
            });
        }
        s.Object("Mesh").Add<MeshFilter>(f => f.Mesh = mesh).Add<MeshRenderer>();
        s.Object("Label").At(-3, 3).Add<WorldText>(t => t.Text = "Fuel 100%");
        game.LoadScene(s.Build());
        // Lets lists, pools and caches grow first, so that only what steady frames go on
        // allocating is measured.
        game.Step(120);

        var system = EngineLoop.GetSubsystem<RenderSystem>()!;
        long allocated = game.AllocatedOver(600);

        Assert.Equal(0, allocated);
        // Gives the zero its meaning: the last frame had at least 300 renderers and more than 10
        // draws.
        Assert.InRange(system.LastFrameRenderers, 300, 2002);
        Assert.True(system.LastFrameDraws > 10);
        var drifters = game.FindAll<Drifter>();
        Assert.Contains(drifters, d => d.Seen == 0);
        Assert.Contains(drifters, d => d.Seen == 1);
    }

    [Fact]
    public void ManyRenderersLeavingTheViewAtOnceAllocateNothingOnceTheyHaveBeenSeen()
    {
        using var game = TestGame.Create(new TestGameOptions { Screen = (1280, 720) });
        var square = Sprite.Create(Texture2D.Create(16, 16), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        var s = SceneBuilder.Create("Crowd");
        // The camera starts 100 units away from the sprites, so loading the scene does not bring
        // them into view.
        s.Object("Main Camera").Tag("MainCamera").At(100, 0, -10).Add<Camera>();
        // Eight columns at x -4 to 3 and five rows at y -2 to 2, all inside the view once the
        // camera stands at 0.
        for (int i = 0; i < 40; i++) s.Object("Sprite").At(i % 8 - 4, i / 8 - 2).Add<SpriteRenderer>(r => r.Sprite = square);
        game.LoadScene(s.Build());
        var camera = game.Find<Camera>("Main Camera")!;
        // All forty come into view; none has left it yet.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        game.Step(3);

        // Measured once: the first time they all go is the one that counts.
        camera.Transform.Position = new Vector3(100f, 0f, -10f);
        // Forty sprites leave in one frame, so the room for noting them must already exist from
        // the frames that showed them.
        Assert.Equal(0, FrameAllocations.Once(() => game.Step(2)));
        Assert.Equal(0, EngineLoop.GetSubsystem<RenderSystem>()!.LastFrameRenderers);
    }

    /// <summary>Each frame changes what drawing keeps of some sprites: a parent moves, one sprite turns up and down
    /// the sort order, one is switched off or on, one changes layer, tint, flip or image, one changes parent.</summary>
    sealed class Churn : Behaviour
    {
        /// <summary>
        /// The test fills these arrays before the first Update. Update takes remainders by their
        /// lengths, so an empty one would throw, and it indexes sprites up to 19.
        /// </summary>
        public SpriteRenderer[] Sprites = [];
        public Transform[] Parents = [];
        public Sprite[] Images = [];
        int frame;

        protected override void Update()
        {
            int f = frame++;
            Parents[f % Parents.Length].LocalPosition = new Vector3(MathF.Sin(f * 0.1f), 0, 0);
            var s = Sprites;
            // The multipliers 7, 19, 23, 29 and 31 share no factor with 500, so each of these
            // lines visits all 500 sprites before it repeats. In frame 100 this one takes sprite
            // 200, as 700 % 500 is 200.
            s[f * 7 % s.Length].SortingOrder = f % 9 - 4;
            // Off in one frame and on in the next, over a few sprites, and the same for leaving the camera's mask.
            var toggled = s[f / 2 % 10];
            toggled.Enabled = !toggled.Enabled;
            // Uses sprites 10 to 19, clear of the toggled 0 to 9. Frames 0 and 1 both pick sprite
            // 10, putting it on layer 8 and then back on 0.
            s[10 + f / 2 % 10].GameObject.Layer = f % 2 == 0 ? 8 : 0;
            s[f * 19 % s.Length].Color = f % 2 == 0 ? new Color(1, 0.5f, 0.5f) : Color.White;
            s[f * 23 % s.Length].FlipX = f % 2 == 0;
            s[f * 29 % s.Length].Sprite = Images[f % Images.Length];
            // Passing false keeps the local position, so the sprite shifts by the offset between
            // the two parents.
            s[f * 31 % s.Length].Transform.SetParent(Parents[(f + 1) % Parents.Length], false);
        }
    }

    [Fact]
    public void FramesThatChangeKeptSpritesAllocateNothing()
    {
        using var game = TestGame.Create(new TestGameOptions { Screen = (1280, 720) });
        var atlas = Texture2D.Create(64, 64);
        var images = new[] { Sprite.Create(atlas, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f)), Sprite.Create(atlas, new Rect(16, 0, 16, 16), new Vector2(0.5f, 0.5f)) };
        var s = SceneBuilder.Create("Churn");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>(c => c.CullingMask = ~(1 << 8));
        game.LoadScene(s.Build());
        var parents = Enumerable.Range(0, 4).Select(i => new GameObject("Parent" + i).Transform).ToArray();
        var sprites = new SpriteRenderer[500];
        for (int i = 0; i < sprites.Length; i++)
        {
            var go = new GameObject("Sprite");
            go.Transform.SetParent(parents[i % parents.Length], false);
            // Columns run from x -7 to 7.4 and rows from y -4.5 to 4.05. A parent moves at most 1
            // sideways, so the sprites stay within the view.
            go.Transform.LocalPosition = new Vector3(i % 25 * 0.6f - 7, i / 25 * 0.45f - 4.5f, 0);
            sprites[i] = go.AddComponent<SpriteRenderer>();
            sprites[i].Sprite = images[i % 2];
            sprites[i].SortingOrder = i % 5;
        }
        var churn = new GameObject("Churn").AddComponent<Churn>();
        churn.Sprites = sprites;
        churn.Parents = parents;
        churn.Images = images;
        game.Step(120);

        Assert.Equal(0, game.AllocatedOver(300));
        // At most one sprite is switched off and one masked out at a time, so the rest of the 500
        // should be drawn.
        Assert.InRange(EngineLoop.GetSubsystem<RenderSystem>()!.LastFrameRenderers, 490, 500);
    }
}
