/*
 * Gives render tests a headless game, helpers for building scenes and a view of the recorded
 * draws. A test composes a SceneBuilder with Camera and SpriteAt and hands it to Load, which
 * builds the scene and runs one frame. After that, Device.LastFrame and DrawnNames tell what was
 * drawn.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;

namespace Engine.Tests;

/// <summary>A headless game that records draws, with three sorting layers and a "Character" object layer, and scene helpers.</summary>
public abstract class RenderFixture : IDisposable
{
    protected readonly TestGame Game;

    /// <summary>The game's own content folder; tests add files to it.</summary>
    protected string Content => Game.ContentRoot;

    protected RenderFixture(int width = 1920, int height = 1080)
    {
        // The place in each list matters: Water is object layer 4 and Character 8, and sorting
        // layers draw from Background to Foreground.
        Game = TestGame.Create(new TestGameOptions
        {
            Screen = (width, height),
            RecordDraws = true,
            Content = new Dictionary<string, string>
            {
                ["project.json"] = """{ "sortingLayers": ["Background", "Default", "Foreground"], "layers": ["Default", "TransparentFX", "IgnoreRaycast", "", "Water", "UI", "", "", "Character"] }""",
            },
        });
        // WriteShader needs this folder, since File.WriteAllText does not create one.
        Directory.CreateDirectory(Path.Combine(Content, "shaders", "Test"));
    }

    public virtual void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }

    private protected static NullGraphicsDevice Device => (NullGraphicsDevice)Graphics.Device;

    /// <summary>Writes content/shaders/Test/{name}.glsl and finds it as "Test/{name}".</summary>
    protected Shader WriteShader(string name, string text)
    {
        File.WriteAllText(Path.Combine(Content, "shaders", "Test", name + ".glsl"), text);
        return Shader.Find("Test/" + name)!;
    }

    /// <summary>
    /// configure runs last, so it can replace the depth set here.
    /// </summary>
    protected static ObjectBuilder Camera(SceneBuilder s, string name = "Main Camera", float depth = 0, Action<Camera>? configure = null) =>
        s.Object(name).Tag("MainCamera").At(0, 0, -10).Add<Camera>(c =>
        {
            c.Depth = depth;
            configure?.Invoke(c);
        });

    /// <summary>
    /// The default 24 pixels come out as one world unit, which the culling tests count on. Each
    /// call makes a new texture, so sprites meant to batch must share one result.
    /// </summary>
    protected static Sprite Solid(string name, int size = 24) => Sprite.Create(Texture2D.CreateSolid(size, size, Color.White, name));

    protected static ObjectBuilder SpriteAt(SceneBuilder s, string name, Vector3 position, Sprite? sprite = null, Action<SpriteRenderer>? configure = null) =>
        s.Object(name).At(position).Add<SpriteRenderer>(r =>
        {
            r.Sprite = sprite ?? Solid(name);
            configure?.Invoke(r);
        });

    protected void Load(SceneBuilder s)
    {
        Game.LoadScene(s.Build());
        Game.Step();
    }

    /// <summary>The names of the objects drawn last frame, in draw order.</summary>
    protected static List<string> DrawnNames() =>
        Device.LastFrame.SelectMany(d => d.Renderers).Select(r => r.GameObject.Name).ToList();
}
