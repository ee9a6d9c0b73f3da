/*
 * Checks the half-resolution velocity field drawn by a VelocityRenderFeature, by stepping a small
 * scene and reading back its textures, recorded draws and global shader values. Scene() installs a
 * pipeline holding just that feature, loads one orthographic camera and steps once; each test
 * calls it before touching `feature`. Emitter() adds a sprite with a VelocityEmitter, which takes
 * effect on the next step. Since results come from rendered frames, a test changes the scene
 * first, steps, and then asserts.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The screen-space velocity field: its size, the emitters' written velocities and the globals it publishes.</summary>
public class VelocityFieldTests : EngineFixture
{
    /// <summary>
    /// Serves both as the game's frame time and as the factor that turns a speed into a per-frame
    /// move, so moving by speed × Frame before each step means that speed in units per second.
    /// </summary>
    const float Frame = 1f / 60f;

    public VelocityFieldTests() : base(Options((1920, 1080))) { }

    /// <summary>
    /// RecordDraws has to stay on: the emitter test looks up its draw in Game.Draws.
    /// </summary>
    static TestGameOptions Options((int, int) screen) =>
        new() { Screen = screen, FrameDelta = Frame, RecordDraws = true, ContentRoot = TestPaths.InRepository("content") };

    VelocityRenderFeature feature = null!;

    /// <summary>
    /// Returns after one step, so the feature has rendered and its textures exist for a caller that
    /// asserts straight away, as the size test does.
    /// </summary>
    Camera Scene()
    {
        feature = new VelocityRenderFeature();
        RenderPipeline.Current = new RenderPipeline(new[] { new CameraRenderer("Main", new RendererFeature[] { feature }) });
        var s = SceneBuilder.Create("Velocity");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>(c => c.OrthographicSize = 5);
        Game.LoadScene(s.Build());
        Game.Step();
        return Camera.Main!;
    }

    /// <summary>
    /// Takes no step itself, so whatever `set` changes is in place before the emitter's first
    /// frame. The angle is in degrees about Z.
    /// </summary>
    VelocityEmitter Emitter(Action<VelocityEmitter>? set = null, float angle = 0f)
    {
        var go = new GameObject("Emitter");
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * GameMath.Deg2Rad);
        go.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Texture2D.CreateSolid(24, 24, Color.White, "square"));
        var emitter = go.AddComponent<VelocityEmitter>();
        set?.Invoke(emitter);
        return emitter;
    }

    /// <summary>
    /// Each side is halved, rounded to the even neighbour and kept at 1 or more: 1365 gives 682.5
    /// and so 682, 767 gives 383.5 and so 384, and 1 gives 0.5, which would round to 0 but must
    /// come out as 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 960, 540)]
    [InlineData(1365, 767, 682, 384)]
    [InlineData(1, 1, 1, 1)]
    public void TheFieldIsTheScaledCameraSizeWithHalvesToEven(int w, int h, int fw, int fh)
    {
        StartAgain(Options((w, h)));
        Scene();
        var field = feature.VelocityTexture!;
        Assert.Equal((fw, fh, RenderTextureFormat.RGBA16F, FilterMode.Point, TextureWrapMode.Repeat),
            (field.Width, field.Height, field.Format, field.FilterMode, field.WrapMode));
        Assert.Equal((fw, fh), (feature.CopyFrameTexture!.Width, feature.CopyFrameTexture.Height));
    }

    /// <summary>
    /// Expected values are in the emitter's own space. Moving right at 0.5 gives (-0.5, 0) in the
    /// world, which an emitter turned by 90 degrees sees as (0, 0.5). A speed of 2 is held at 1,
    /// the custom (0, 2, 0) comes out as 1 with its sign kept, and the body's 2 over a maxSpeed of
    /// 4 gives 0.5.
    /// </summary>
    public static TheoryData<string, float, Vector4> Emitters => new()
    {
        { "right at half speed", 0f, new Vector4(-0.5f, 0f, 0f, 0f) },
        { "right at half speed, turned a quarter", 90f, new Vector4(0f, 0.5f, 0f, 0f) },
        { "right at twice the max", 0f, new Vector4(-1f, 0f, 0f, 0f) },
        { "custom up", 0f, new Vector4(0f, 1f, 0f, 0f) },
        { "resting", 0f, Vector4.Zero },
        { "body", 0f, new Vector4(-0.5f, 0f, 0f, 0f) },
    };

    /// <summary>
    /// The wording of `kind` steers the test: "twice" picks the speed, "right" moves the transform,
    /// "custom" and "body" choose the mode, and "resting" matches none of them, so that emitter
    /// stays still.
    /// </summary>
    [Theory]
    [MemberData(nameof(Emitters))]
    public void EmittersWriteTheirRemappedVelocityNegatedOnEveryCorner(string kind, float angle, Vector4 expected)
    {
        Scene();
        float speed = kind.Contains("twice") ? 2f : 0.5f;
        var emitter = Emitter(e =>
        {
            if (kind.StartsWith("custom")) (e.mode, e.customVelocity) = (EmitterMode.Custom, new Vector3(0f, 2f, 0f));
            if (kind == "body")
            {
                var body = e.GameObject.AddComponent<Rigidbody2D>();
                body.GravityScale = 0f;
                body.LinearVelocity = new Vector2(2f, 0f);
                (e.mode, e.rb2D, e.maxSpeed) = (EmitterMode.Rigidbody2D, body, 4f);
            }
        }, angle);
        for (int i = 0; i < 5; i++)
        {
            if (kind.StartsWith("right")) emitter.Transform.Position += new Vector3(speed * Frame, 0f, 0f);
            Game.Step();
        }
        foreach (var v in emitter.VelocityData.ToArray())
            Assert.True(Vector4.Distance(expected, v) < 1e-3f, $"{kind}: {v}");

        // The field's draw of the emitter carries the value on every vertex, turned back into world space.
        var drawn = Game.Draws.Single(d => d.Material?.Name == ShaderIds.VelocityEmitterShader).Vertices;
        // Undoes the local space of the table: (0, 0.5) turned by 90 degrees is (-0.5, 0) again,
        // the same as for the unturned emitter.
        var world = new Vector4(Vector3.Transform(new Vector3(expected.X, expected.Y, expected.Z), emitter.Transform.Rotation), 0f);
        Assert.All(drawn, vertex => Assert.True(Vector4.Distance(world, vertex.Tangent) < 1e-3f, $"{kind}: drawn {vertex.Tangent}"));
    }

    [Fact]
    public void AnUnknownModeFailsEveryFrame()
    {
        Scene();
        var emitter = Emitter(e => e.mode = (EmitterMode)7);
        // One expected error for each frame of Step(2): the failure repeats instead of switching
        // the emitter off after the first.
        Game.ExpectLog(LogLevel.Error, "ArgumentOutOfRangeException");
        Game.ExpectLog(LogLevel.Error, "ArgumentOutOfRangeException");
        Game.Step(2);
        Assert.Equal(Vector4.Zero, emitter.VelocityData[0]);
    }

    [Fact]
    public void TheFieldPublishesTheSimulationTheScreenInPixelsAndTheCameraMovement()
    {
        var camera = Scene();
        Game.Step();
        Assert.Equal(new Vector4(70f, 3f, 0.5f, 0.034f), Shader.GetGlobalVector("_Twk_VelocitySimulationParams"));
        var pixels = Shader.GetGlobalVector("_Twk_PixelScreenParams");
        Assert.True(Vector4.Distance(new Vector4(240f * 16f / 9f, 240f, 24f, 1f / 24f), pixels) < 1e-3f, $"{pixels}");
        Assert.Same(feature.VelocityTexture, Shader.GetGlobalTexture("_CurrentVelocityTexture"));
        Assert.Same(feature.CopyFrameTexture, Shader.GetGlobalTexture("_CopyFrame"));
        // Zero because the camera stood still between the last two frames; the value is a
        // difference between frames, not a position.
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_Twk_CameraPositionDelta"));

        // One unit right: the view moves one unit left, 1 / (aspect × size) of clip space, halved.
        camera.Transform.Position += new Vector3(1f, 0f, 0f);
        Game.Step();
        var delta = Shader.GetGlobalVector("_Twk_CameraPositionDelta");
        Assert.True(Vector4.Distance(new Vector4(-0.5f / (16f / 9f * 5f), 0f, 0f, 0f), delta) < 1e-5f, $"{delta}");
    }

    [Fact]
    public void AResizeStartsTheFieldOverInNewTargets()
    {
        Scene();
        var before = feature.VelocityTexture!;
        Game.Step();
        // A step without a size change must keep the same texture object, or the new one after the
        // resize would prove nothing.
        Assert.Same(before, feature.VelocityTexture);
        Screen.SetVirtual(1280, 720);
        Game.Step();
        // An engine object converts to false once destroyed, so this checks that the old target
        // was released and not just replaced.
        Assert.False(before);
        Assert.Equal((640, 360), (feature.VelocityTexture!.Width, feature.VelocityTexture.Height));
    }
}
