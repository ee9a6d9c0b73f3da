using Engine.Serialization;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class FrameAllocationTests
{
    sealed class Mover : Behaviour
    {
        public float Phase;
        protected override void Update()
        {
            var t = Transform;
            var p = t.LocalPosition;
            p.X = MathF.Sin(Time.GameTime + Phase) * 5f;
            t.LocalPosition = p;
            t.Rotate(0, 0, 30f * Time.DeltaTime);
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var game = TestGame.Create();
        var sprite = Sprite.Create(Texture2D.CreateSolid(8, 8, Color.White, "dot"));
        // Half of them are drawn, so culling, sorting and batching are in the measured frames too.
        game.LoadScene(Movers("Movers", 1000, sprite, drawEvery: 2));
        game.Step(120);

        long allocated = game.AllocatedOver(600);

        Assert.Equal(0, allocated);
        Assert.True(EngineLoop.GetSubsystem<RenderSystem>()!.LastFrameRenderers > 0);
    }

    /// <summary>A camera and movers named "Mover i"; every <paramref name="drawEvery"/>-th carries the sprite.</summary>
    static SceneSource Movers(string name, int count, Sprite sprite, int drawEvery = 1)
    {
        var s = SceneBuilder.Create(name);
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        for (int i = 0; i < count; i++)
        {
            float phase = i * 0.01f;
            var o = s.Object("Mover " + i).At(0, (i % 50) * 0.2f - 5f).Add<Mover>(m => m.Phase = phase);
            if (i % drawEvery == 0) o.Add<SpriteRenderer>(r => r.Sprite = sprite);
        }
        return s.Build();
    }

    /// <summary>
    /// A frame that changes the scene, instantiates and destroys leaves nothing behind that allocates: the frames
    /// after it are back at zero, and the lists the frame walks hold only what is alive.
    /// </summary>
    [Fact]
    public void FramesAfterASceneChangeAnInstantiateAndADestroyAllocateNothing()
    {
        using var game = TestGame.Create();
        var sprite = Sprite.Create(Texture2D.CreateSolid(8, 8, Color.White, "dot"));
        game.LoadScene(Movers("First", 400, sprite));
        game.Step(60);

        // One frame: the scene changes, then in the new scene one mover is copied and another destroyed.
        var load = SceneManager.LoadScene(Movers("Second", 300, sprite));
        game.Step(1);
        Assert.True(load.IsDone);
        var original = GameObject.Find("Mover 1")!;
        var copy = EngineObject.Instantiate(original);
        EngineObject.Destroy(GameObject.Find("Mover 2"));
        game.Step(1);

        Assert.Equal(300, Renderer.Live.Count);
        Assert.True(copy.IsAlive());
        game.Step(120);

        long allocated = game.AllocatedOver(600);

        Assert.Equal(0, allocated);
        Assert.Equal(300, EngineLoop.GetSubsystem<RenderSystem>()!.LastFrameRenderers);
        Assert.NotEqual(0f, copy.Transform.LocalPosition.X);
    }

    sealed class Counter : Behaviour
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    /// <summary>Switches its targets off and on again every frame, the way pools and menus do.</summary>
    sealed class Switcher : Behaviour
    {
        public string Kind = "";
        public GameObject? Target;
        public GameObject? Away;

        protected override void Update()
        {
            if (Target == null || Away == null) return;
            switch (Kind)
            {
                case "object":
                    Target.SetActive(false);
                    Target.SetActive(true);
                    break;
                case "component":
                    var c = Target.GetComponent<Counter>()!;
                    c.Enabled = false;
                    c.Enabled = true;
                    break;
                case "reparent":
                    var parent = Target.Transform.Parent;
                    Target.Transform.SetParent(Away.Transform, false);
                    Target.Transform.SetParent(parent, false);
                    break;
            }
        }
    }

    /// <summary>An object with two children, each with a behaviour and a sprite, switched off and on every frame.</summary>
    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("reparent")]
    public void SwitchingObjectsOffAndOnEveryFrameAllocatesNothing(string kind)
    {
        using var game = TestGame.Create();
        var sprite = Sprite.Create(Texture2D.CreateSolid(8, 8, Color.White, "dot"));
        var s = SceneBuilder.Create("Switching");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
        var target = s.Object("Target").Add<Counter>().Add<SpriteRenderer>(r => r.Sprite = sprite);
        target.Child("A").Add<Counter>().Add<SpriteRenderer>(r => r.Sprite = sprite);
        target.Child("B").Add<Counter>().Add<SpriteRenderer>(r => r.Sprite = sprite);
        s.Object("Switcher").Add<Switcher>(w => w.Kind = kind);
        game.LoadScene(s.Build());
        var switcher = GameObject.Find("Switcher")!.GetComponent<Switcher>()!;
        switcher.Target = GameObject.Find("Target")!;
        switcher.Away = new GameObject("Away");
        switcher.Away.SetActive(false);
        game.Step(120);
        var counter = switcher.Target.GetComponent<Counter>()!;
        int enables = counter.Enables;

        int windows = 0;
        long allocated = FrameAllocations.Measure(() =>
        {
            windows++;
            game.Step(600);
        });

        Assert.Equal(0, allocated);
        Assert.Equal(enables + 600 * windows, counter.Enables);
        Assert.Equal(3, EngineLoop.GetSubsystem<RenderSystem>()!.LastFrameRenderers);
    }

    sealed class Busy : Behaviour
    {
        protected override void Update() { }
        protected override void LateUpdate() { }
    }

    /// <summary>Switches every target off and on inside its update, once asked.</summary>
    sealed class Burst : Behaviour
    {
        public readonly List<GameObject> Targets = new();
        public bool Go;

        protected override void Update()
        {
            if (!Go) return;
            for (int i = 0; i < Targets.Count; i++)
            {
                Targets[i].SetActive(false);
                Targets[i].SetActive(true);
            }
        }
    }

    /// <summary>The first frame that switches many updating, drawn objects off and on inside an update pass (after
    /// frames that never did) allocates nothing: what the passes keep for changes made during them is sized ahead.</summary>
    [Fact]
    public void AFirstBurstOfSwitchingInsideAnUpdateAllocatesNothing()
    {
        // A first burst happens once per game: each attempt starts a new one.
        long allocated = FrameAllocations.Attempts(() =>
        {
            using var game = TestGame.Create();
            var sprite = Sprite.Create(Texture2D.CreateSolid(8, 8, Color.White, "dot"));
            var s = SceneBuilder.Create("Burst");
            s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>();
            s.Object("Burst").Add<Burst>();
            for (int i = 0; i < 60; i++) s.Object("Busy" + i).At(i % 10 - 5, i / 10 - 3).Add<Busy>().Add<SpriteRenderer>(r => r.Sprite = sprite);
            game.LoadScene(s.Build());
            var burst = game.Find<Burst>()!;
            for (int i = 0; i < 60; i++) burst.Targets.Add(GameObject.Find("Busy" + i)!);
            // The same switching between frames first, so only what a pass keeps for changes made inside it is new below.
            foreach (var t in burst.Targets)
            {
                t.SetActive(false);
                t.SetActive(true);
            }
            game.Step(60);

            burst.Go = true;
            long bytes = FrameAllocations.Once(() => game.Step(3));
            Assert.Equal(60, EngineLoop.GetSubsystem<RenderSystem>()!.LastFrameRenderers);
            return bytes;
        });
        Assert.Equal(0, allocated);
    }
}
