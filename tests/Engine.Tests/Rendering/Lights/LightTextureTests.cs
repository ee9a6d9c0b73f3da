/*
 * Checks how 2D lights become geometry and how lit sprites pick up the result. Visible lights are
 * drawn as meshes into a half-size texture for the camera, global lights are summed into its
 * starting colour, and lit sprites then sample that texture through uLightTex. Scene builds a
 * camera plus whatever the test adds and runs one frame, so assertions read LastFrame directly;
 * tests that change a light later must Step again.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Engine.Serialization;
using Engine.Rendering.Pipeline;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class LightTextureTests : IDisposable
{
    readonly TestGame game = TestGame.Create(new TestGameOptions { Screen = (320, 180), RecordDraws = true });

    public void Dispose() => game.Dispose();

    static NullGraphicsDevice Device => (NullGraphicsDevice)Graphics.Device;

    /// <summary>
    /// Shows 10 units vertically and about 17.8 across, centred on the origin. The lights are
    /// configured before loading, so the single Step already draws them.
    /// </summary>
    void Scene(Action<SceneBuilder> add)
    {
        var s = SceneBuilder.Create("Lights");
        s.Object("Main Camera").At(0, 0, -10).Add<Camera>(c => c.OrthographicSize = 5);
        add(s);
        game.LoadScene(s.Build());
        game.Step();
    }

    static Bounds Box(RecordedDraw d)
    {
        // Starts from a real vertex: an empty box at the origin would wrongly pull the origin into
        // the result.
        var b = new Bounds(d.Vertices[0].Position, Vector3.Zero);
        foreach (var v in d.Vertices) b.Encapsulate(v.Position);
        return b;
    }

    [Fact]
    public void APointLightIsOneQuadOverItsOuterRadiusWithCornersAtMinusOneAndOne()
    {
        // Centre x = 1 and radius 2 give a box from -1 to 3. A quarter turn leaves a square's box
        // unchanged, so the rotation needs the separate check on the texture coordinates below.
        Scene(s => s.Object("Lamp").At(1, 0, 0).Rotate(0, 0, 90).Add<Light2D>(l => l.PointLightOuterRadius = 2));
        var draw = Assert.Single(Device.LastFrame);
        Assert.Equal(6, draw.Vertices.Length);
        var box = Box(draw);
        Assert.True(Vector3.Distance(new Vector3(-1, -2, 0), box.Min) < 1e-4f, box.ToString());
        Assert.True(Vector3.Distance(new Vector3(3, 2, 0), box.Max) < 1e-4f, box.ToString());
        // The quad turns with the light, so the shader's +v stays the cone's axis: the light's up, here world -x.
        var top = draw.Vertices.Where(v => v.Uv.Y > 0.5f).Select(v => v.Position.X).Average();
        // The quad's centre is at x = 1, so an average below it puts the +v edge on the light's
        // left, where its up vector points after the turn.
        Assert.True(top < 1f);
    }

    [Fact]
    public void AFreeformLightFillsItsPathAndFadesOverARim()
    {
        var l = default(Light2D);
        Scene(s => s.Object("Window").Add<Light2D>(x =>
        {
            x.LightType = LightType.Freeform;
            x.ShapeLightFalloffSize = 0.5f;
            // Concave, clockwise: an L.
            x.SetShapePath(new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 0), new Vector3(1, 2, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0), new Vector3(2, 0, 0) });
            // Keeps the component so that the path can be replaced after the scene is running.
            l = x;
        }));
        var draw = Assert.Single(Device.LastFrame);
        // Six points make 6 - 2 = 4 fill triangles, and each of the six edges adds a rim of 6
        // vertices. The fill comes first, which the Take and Skip of 12 below rely on.
        Assert.Equal(3 * 4 + 6 * 6, draw.Vertices.Length);
        var fill = draw.Vertices.Take(12).ToArray();
        Assert.All(fill, v => Assert.Equal(255, v.Color.A));
        // The fill covers the L's area (3 square units) exactly once.
        float area = 0;
        for (int i = 0; i < 12; i += 3)
        {
            var a = fill[i].Position; var b = fill[i + 1].Position; var c = fill[i + 2].Position;
            // Half the cross product is a triangle's area. The absolute value keeps opposite
            // windings from cancelling, so overlapping triangles would push the sum above 3.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        Assert.Equal(3f, area, 4);
        var outer = draw.Vertices.Skip(12).Where(v => v.Color.A == 0).ToArray();
        Assert.NotEmpty(outer);
        // The rim lies outside the outline: its faded edge reaches half a unit beyond the bottom edge.
        Assert.Equal(-0.5f, outer.Min(v => v.Position.Y), 3);

        // A new path from code is drawn in the next frame.
        l!.SetShapePath(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) });
        game.Step();
        // Three points: one fill triangle and three edges of 6 vertices.
        Assert.Equal(3 + 18, Assert.Single(Device.LastFrame).Vertices.Length);
    }

    [Theory]
    [InlineData("visible", 1)]
    [InlineData("off screen", 0)]
    [InlineData("no intensity", 0)]
    [InlineData("no target layer", 0)]
    [InlineData("disabled", 0)]
    [InlineData("sprite without cookie", 0)]
    [InlineData("global", 0)]
    public void OnlyVisibleLightsThatLightSomethingAreDrawn(string kind, int draws)
    {
        // The view ends near x = 8.9, so a light at 40 is far outside it. The other kinds stay at
        // the origin, where only their settings can rule them out.
        Scene(s => s.Object("Light").At(kind == "off screen" ? 40 : 0, 0, 0).Add<Light2D>(l =>
        {
            if (kind == "no intensity") l.Intensity = 0;
            if (kind == "no target layer") l.TargetSortingLayers = Array.Empty<string>();
            if (kind == "disabled") l.Enabled = false;
            if (kind == "sprite without cookie") l.LightType = LightType.Sprite;
            if (kind == "global") l.LightType = LightType.Global;
        }));
        Assert.Equal(draws, Device.LastFrame.Count);
    }

    [Fact]
    public void GlobalLightsSumIntoTheStartingColour()
    {
        Scene(s =>
        {
            s.Object("Sky").Add<Light2D>(l => { l.LightType = LightType.Global; l.Color = new Color(0.2f, 0.4f, 1f); l.Intensity = 0.5f; });
            s.Object("Moon").Add<Light2D>(l => { l.LightType = LightType.Global; l.Color = new Color(1f, 1f, 1f, 0.5f); l.Intensity = 0.2f; });
            s.Object("Off").Add<Light2D>(l => { l.LightType = LightType.Global; l.Enabled = false; });
        });
        // Each light adds colour * alpha * intensity: for red, Sky gives 0.2 * 0.5 = 0.1 and Moon
        // 1 * 0.5 * 0.2 = 0.1. The disabled light adds nothing.
        var c = LightTextureBuilder.Ambient();
        Assert.Equal(0.2f, c.R, 4);
        Assert.Equal(0.3f, c.G, 4);
        Assert.Equal(0.6f, c.B, 4);
    }

    /// <summary>
    /// Halves go to the even neighbour: 682.5 becomes 682 and 383.5 becomes 384. The last case, 3 *
    /// 0.1 = 0.3, would round to 0 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(320, 180, 0.5f, 160, 90)]
    [InlineData(1365, 767, 0.5f, 682, 384)]
    [InlineData(3, 3, 0.1f, 1, 1)]
    public void TheLightTextureIsTheCameraSizeTimesTheScaleRoundedToEven(int w, int h, float scale, int tw, int th)
    {
        var d = LightTextureBuilder.Describe(new TargetDesc(w, h), scale);
        Assert.Equal((tw, th), (d.Width, d.Height));
        Assert.Equal(RenderTextureFormat.RGBA16F, d.Format);
    }

    [Fact]
    public void LitSpritesSampleTheCamerasLightTextureAndWhiteWithoutLights()
    {
        Light2D? lamp = null;
        Scene(s =>
        {
            s.Object("Lamp").At(1, 0, 0).Add<Light2D>(l => lamp = l);
            s.Object("Crate").Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprite.Create(Texture2D.CreateSolid(24, 24, Color.White, "crate"));
                r.SharedMaterial = DefaultMaterials.Get("Sprites/Lit");
            });
        });
        // The light texture must be filled before a sprite samples it, so the light is the first
        // draw of the frame.
        var light = Device.LastFrame[0];
        var crate = Device.LastFrame.Single(d => d.Renderers.Count == 1);
        int lightTexture = light.Target!.Value;
        Assert.Equal((160, 90), Device.TextureSize(lightTexture));
        Assert.Equal(RenderTextureFormat.RGBA16F, Device.TargetFormat(lightTexture));
        Assert.Equal("Hidden/Light2DPoint", light.Material!.Shader.Name);
        Assert.Null(crate.Target);
        // The recorded uniform holds the texture's device handle as a float, hence the cast before
        // comparing.
        Assert.Equal(lightTexture, (int)crate.Uniform("uLightTex")![0]);

        lamp!.Enabled = false;
        game.Step();
        crate = Assert.Single(Device.LastFrame);
        // With no light left there is no light pass at all, and the sprite samples the plain white
        // texture instead.
        Assert.Equal(BuiltinTextures.White.DeviceHandle, (int)crate.Uniform("uLightTex")![0]);
    }
}
