/*
 * Draws small sprite scenes on a recording device and checks which values, textures, keywords and
 * program each recorded draw carries. Most tests call Scene, which writes the shader, loads one or
 * more sprites sharing one material and returns the renderer r0. The test then changes the
 * material, a property block or the shader globals, calls Game.Step and reads the result through
 * Draw or Device.LastFrame. Every change has to come before the step that should show it, because
 * a recorded draw keeps what was in force when it was made.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Xunit;

namespace Engine.Tests;

/// <summary>What reaches a draw from a renderer's material: values by fallback, textures, built-ins, keywords and programs.</summary>
public class RendererMaterialTests : RenderFixture
{
    /// <summary>
    /// _Undeclared, _Wind, _Warp and _Roots are uniforms without a property line, so they have no
    /// shader default and fall through to a global, or to zero. _Declared, _Tint and _Steps have
    /// defaults that the tests expect by number, so a change here has to be matched there.
    /// </summary>
    const string Source = """
        //! property _MainTex   texture white
        //! property _Mask      texture black
        //! property _Declared  float   0.5
        //! property _Tint      color   1 0 0 1
        //! property _Steps     int     3
        //! keywords            _GLOW _EXTRA
        //! blend               additive
        //! lit                 true
        in vec2 uv; in vec4 tint; out vec4 outColor;
        uniform sampler2D _MainTex; uniform sampler2D _Mask;
        uniform float _Declared; uniform vec4 _Tint; uniform int _Steps;
        uniform float _Undeclared; uniform vec2 _Wind; uniform mat4 _Warp; uniform float _Roots[4];
        void main() { outColor = texture(_MainTex, uv) * tint * _Tint * _Declared + texture(_Mask, uv) * _Undeclared; }
        """;

    /// <summary>
    /// Null until Scene has run.
    /// </summary>
    Shader shader = null!;

    /// <summary>
    /// Sprite i stands at x = i with sorting order i, so draw order follows the index. All sprites
    /// share one texture and one material, which lets count: 2 still come out as a single draw. The
    /// count must be at least 1, since r0 is what gets returned.
    /// </summary>
    SpriteRenderer Scene(Action<SpriteRenderer>? configure = null, int count = 1)
    {
        shader = WriteShader("Fallback", Source);
        var material = new Material(shader);
        var sprite = Solid("sprite");
        var s = SceneBuilder.Create("Materials");
        Camera(s);
        for (int i = 0; i < count; i++)
            SpriteAt(s, "r" + i, new Vector3(i, 0, 0), sprite, r =>
            {
                // Set through SharedMaterial because reading Material would give each renderer its
                // own instance and split the batch. The configure callback runs last, so it can
                // override the material and the order.
                r.SharedMaterial = material;
                r.SortingOrder = i;
                configure?.Invoke(r);
            });
        Game.LoadScene(s.Build());
        return Game.Find<SpriteRenderer>("r0")!;
    }

    /// <summary>
    /// Returns the only draw of the last frame and fails when there are none or several, so a test
    /// that expects split batches reads Device.LastFrame itself.
    /// </summary>
    static RecordedDraw Draw()
    {
        Assert.Single(Device.LastFrame);
        return Device.LastFrame[0];
    }

    // Block, then the material's own value, then the shader's default, then the global: a global never beats a declared default.
    [Theory]
    [InlineData("_Declared", null, 2f, 9f, 2f)]
    [InlineData("_Declared", 7f, 2f, 9f, 7f)]
    [InlineData("_Declared", null, null, 9f, 0.5f)]
    [InlineData("_Undeclared", null, 2f, 9f, 2f)]
    [InlineData("_Undeclared", null, null, 9f, 9f)]
    [InlineData("_Undeclared", null, null, null, 0f)]
    [InlineData("_Undeclared", 4f, null, 9f, 4f)]
    public void FloatsReachTheDrawByFallback(string name, float? block, float? own, float? global, float expected)
    {
        // Each null in a row leaves that level unset. In the third row only the global 9 is set,
        // yet the declared default 0.5 is expected; for _Undeclared the same setup gives 9.
        if (global is float g) Shader.SetGlobalFloat(name, g);
        var r = Scene();
        if (own is float o) r.SharedMaterial.SetFloat(name, o);
        if (block is float b)
        {
            var mpb = new MaterialPropertyBlock();
            mpb.SetFloat(name, b);
            r.SetPropertyBlock(mpb);
        }
        Game.Step();
        Assert.Equal(new[] { expected }, Draw().Uniform(name));
    }

    [Fact]
    public void EachValueIsUploadedAsTheTypeItsGlslDeclares()
    {
        // _Wind is a vec2 in the shader, so only the first two of these four components may
        // arrive.
        Shader.SetGlobalVector("_Wind", new Vector4(1, 2, 3, 4));
        var warp = Matrix4x4.CreateTranslation(5, 6, 7);
        Shader.SetGlobalMatrix("_Warp", warp);
        var r = Scene();
        // The value is rounded, not truncated: 4.6 has to reach the int uniform as 5.
        r.SharedMaterial.SetFloat("_Steps", 4.6f);
        Game.Step();
        var d = Draw();
        Assert.Equal(new[] { 5f }, d.Uniform("_Steps"));
        Assert.Equal(new[] { 1f, 2f }, d.Uniform("_Wind"));
        Assert.Equal(new[] { 1f, 0, 0, 1 }, d.Uniform("_Tint"));
        // A matrix is not read by name: the uniform's position in the shader's name list is turned
        // into a slot in this draw's recorded values, and MatrixAt reads from that slot.
        int slot = d.Uniforms.IndexOf(Device.UniformNames(d.Shader).ToList().IndexOf("_Warp"));
        Assert.Equal(warp, d.Uniforms.MatrixAt(slot));
        Assert.Equal(BlendState.Additive, d.Blend);
    }

    // A float array uploads its declared length: short arrays end in zeros, long ones are cut; a block's array wins.
    [Theory]
    [InlineData(new[] { 1f, 2f }, null, new[] { 1f, 2f, 0f, 0f })]
    [InlineData(new[] { 1f, 2f, 3f, 4f, 5f }, null, new[] { 1f, 2f, 3f, 4f })]
    [InlineData(new[] { 1f }, new[] { 9f, 8f, 7f, 6f }, new[] { 9f, 8f, 7f, 6f })]
    [InlineData(null, null, new[] { 0f, 0f, 0f, 0f })]
    public void FloatArraysUploadTheirDeclaredLength(float[]? own, float[]? block, float[] expected)
    {
        var r = Scene();
        if (own is not null) r.SharedMaterial.SetFloatArray("_Roots", own);
        if (block is not null)
        {
            var mpb = new MaterialPropertyBlock();
            mpb.SetFloatArray("_Roots", block);
            r.SetPropertyBlock(mpb);
        }
        Game.Step();
        Assert.Equal(expected, Draw().Uniform("_Roots"));
    }

    [Fact]
    public void TexturesFallBackToTheBuiltInTheirPropertyNames()
    {
        // uLightTex does not appear in Source, yet the draw has to carry it: the white built-in at
        // first, then this texture once it is set as a global.
        var light = new RenderTexture(64, 32, RenderTextureFormat.RGBA16F);
        var r = Scene();
        Game.Step();
        var d = Draw();
        // The sprite's own texture takes the place of _MainTex's white default and is recorded in
        // d.Texture. Other textures are recorded as uniforms whose single float is the device
        // handle.
        Assert.Equal(r.Sprite!.Texture!.DeviceHandle, d.Texture);
        Assert.Equal(new float[] { BuiltinTextures.Black.DeviceHandle }, d.Uniform("_Mask"));
        Assert.Equal(new float[] { BuiltinTextures.White.DeviceHandle }, d.Uniform("uLightTex"));

        var mask = Texture2D.CreateSolid(2, 2, Color.Red);
        r.SharedMaterial.SetTexture("_Mask", mask);
        Shader.SetGlobalTexture("uLightTex", light);
        // A second step is needed because d still describes the frame drawn before the two
        // textures were set.
        Game.Step();
        d = Draw();
        Assert.Equal(new float[] { mask.DeviceHandle }, d.Uniform("_Mask"));
        Assert.Equal(new float[] { light.DeviceHandle }, d.Uniform("uLightTex"));
        Assert.Equal(RenderTextureFormat.RGBA16F, Device.TargetFormat(light.DeviceHandle));
    }

    [Fact]
    public void BuiltInUniformsDescribeTheFrameAndTheCamera()
    {
        Scene(r => { });
        // With half the width, uScreen has to give the camera's own 960 by 1080 pixels, followed
        // by their reciprocals, and not the size of the whole screen.
        Game.Find<Camera>("Main Camera")!.Rect = new Rect(0, 0, 0.5f, 1);
        Game.Step();
        var d = Draw();
        Assert.Equal(new[] { 960f, 1080f, 1f / 960, 1f / 1080 }, d.Uniform("uScreen"));
        Assert.Equal(new[] { 0f, 0f, -10f }, d.Uniform("uCameraPos"));
        // Time is read after the step and before any other, so it still holds the values the frame
        // was drawn with.
        Assert.Equal(new float[] { Time.GameTime, Time.UnscaledTime, Time.DeltaTime, Time.FrameCount }, d.Uniform("uTime"));
        // Uniform gives null for a name the draw has not recorded, and mvp must not be recorded
        // among the uniforms.
        Assert.Null(d.Uniform("mvp"));
    }

    [Fact]
    public void KeywordsPickTheVariantThatIsDrawnAndEachVariantCompilesOnce()
    {
        var r = Scene();
        Game.Step();
        var plain = Draw();
        Assert.Empty(plain.Keywords);
        // Counted after the first draw, so the variant without keywords is already included and
        // later differences count only new ones.
        int compiled = Device.ShadersCompiled;

        r.SharedMaterial.EnableKeyword("_GLOW");
        // The shader's keywords line does not list this name, so it must neither show up in the
        // draw nor cause a compile.
        r.SharedMaterial.EnableKeyword("NOT_DECLARED");
        Game.Step();
        Assert.Equal(new[] { "_GLOW" }, Draw().Keywords);
        Shader.EnableGlobalKeyword("_EXTRA");
        // Three frames use the same pair of keywords, but only the first may compile. The total is
        // then two more than before: one for _GLOW and one for _GLOW with _EXTRA.
        Game.Step(3);
        var both = Draw();
        Assert.Equal(new[] { "_GLOW", "_EXTRA" }, both.Keywords);
        Assert.NotEqual(plain.Shader, both.Shader);
        Assert.Equal(compiled + 2, Device.ShadersCompiled);

        r.SharedMaterial.DisableKeyword("_GLOW");
        Shader.DisableGlobalKeyword("_EXTRA");
        Game.Step();
        // Back without keywords, the draw must reuse the first program, and the compile count
        // stays where it was.
        Assert.Equal(plain.Shader, Draw().Shader);
        Assert.Equal(compiled + 2, Device.ShadersCompiled);
    }

    [Fact]
    public void MaterialMakesAnInstanceOnlyThatRendererUses()
    {
        var first = Scene(count: 2);
        var second = Game.Find<SpriteRenderer>("r1")!;
        var shared = first.SharedMaterial;
        Game.Step();
        Assert.Single(Device.LastFrame);

        // The first read of Material makes the instance and puts it in the renderer's place, so
        // later reads of both Material and SharedMaterial return that same object.
        var own = first.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        own.SetColor("_Tint", Color.Green);
        Game.Step();
        // Two different materials cannot share a draw. Sorting order puts r0 first, so index 0 is
        // green and index 1 keeps the shared red default.
        Assert.Equal(2, Device.LastFrame.Count);
        Assert.Equal(new[] { 0f, 1, 0, 1 }, Device.LastFrame[0].Uniform("_Tint"));
        Assert.Equal(new[] { 1f, 0, 0, 1 }, Device.LastFrame[1].Uniform("_Tint"));
        Assert.Same(shared, second.SharedMaterial);

        // Putting a shared material back drops the instance.
        first.SharedMaterial = shared;
        // The instance is checked after a step; by then both renderers share one material again
        // and merge into one draw.
        Game.Step();
        Assert.False(own.IsAlive);
        Assert.Single(Device.LastFrame);
    }

    [Fact]
    public void RenderersDefaultToTheirKindsSharedMaterial()
    {
        var go = new GameObject("kinds");
        var sprite = go.AddComponent<SpriteRenderer>();
        var text = new GameObject("text").AddComponent<WorldText>();
        var mesh = new GameObject("mesh").AddComponent<MeshRenderer>();
        Assert.Equal("Sprites/Default", sprite.SharedMaterial.Shader.Name);
        Assert.Equal("UI/Text", text.SharedMaterial.Shader.Name);
        // Sprite and mesh renderers get the very same default object, so a change to it would show
        // on both kinds.
        Assert.Same(sprite.SharedMaterial, mesh.SharedMaterial);
        // Assigning null returns the renderer to its default material instead of leaving it
        // without one.
        sprite.SharedMaterial = null!;
        Assert.Equal("Sprites/Default", sprite.SharedMaterial.Shader.Name);
    }

    [Fact]
    public void ASceneNamesAMaterialByItsShader()
    {
        Directory.CreateDirectory(Path.Combine(Content, "scenes"));
        File.WriteAllText(Path.Combine(Content, "scenes", "Lit.scene.json"), """
            { "format": "scene/1", "objects": [
              { "name": "a", "components": [ { "type": "SpriteRenderer", "fields": { "Material": { "asset": "Sprites/Lit" } } } ] },
              { "name": "b", "components": [ { "type": "SpriteRenderer", "fields": { "Material": { "asset": "Sprites/Lit" }, "RenderingLayerMask": 6 } } ] }
            ] }
            """);
        // Spelled out in full because plain Content here means the fixture's directory path.
        global::Engine.ContentSystem.Content.Initialize(Content);
        Game.LoadScene("Lit");
        var a = Game.Find<SpriteRenderer>("a")!;
        var b = Game.Find<SpriteRenderer>("b")!;
        Assert.True(a.SharedMaterial.Shader.IsLit);
        // Both objects name the shader Sprites/Lit and have to receive one common material, not a
        // copy each.
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.Equal(6u, b.RenderingLayerMask);
    }

    [Fact]
    public void AShaderThatFailsToCompileIsReportedOnceAndDrawsWithTheDeviceProgram()
    {
        // The source has an output but no main function, which is what the expected message
        // reports.
        var broken = WriteShader("Broken", """
            //! property _MainTex texture white
            out vec4 outColor;
            """);
        var sprite = Solid("s");
        var s = SceneBuilder.Create("Broken");
        Camera(s);
        SpriteAt(s, "x", Vector3.Zero, sprite, r => r.SharedMaterial = new Material(broken));
        // Registered before the load and the steps, so the error is already expected whenever it
        // is logged.
        Game.ExpectLog(LogLevel.Error, "Shader 'Test/Broken' (shaders/Test/Broken.glsl) did not compile: fragment shader: no main()");
        Load(s);
        Game.Step(3);
        // The sprite is still drawn, with program 0, and three frames may leave only one message
        // in the log.
        Assert.Equal(0, Draw().Shader);
        Assert.Equal(1, Game.Logs.Count(l => l.Message.Contains("did not compile")));
    }
}
