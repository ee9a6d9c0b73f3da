/*
 * Checks the shader system from metadata text to finished GLSL source, using a live test host.
 * Parser tests pass text straight to ShaderMetadataParser.Parse; lookup tests write .glsl files
 * under a temporary content root and go through Shader.Find; variant tests build a shader with
 * Shader.FromSource and read the text GetVariant returns. xUnit makes a new instance of the class
 * for each test case, so each one starts with its own folder and host. The static Shader calls
 * depend on that host, so the constructor must have created it before a test body runs.
 */
using Engine.ContentSystem;
using System.Numerics;
using Engine.Testing;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests;

public class ShaderTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the tests that restart the host dispose this one and store its
    /// successor here. Dispose then closes whichever host is current.
    /// </summary>
    TestGame game = null!;

    /// <summary>
    /// Shared by several tests, so an edit here reaches all of them. The keyword order matters: the
    /// variant test expects REMAP_BEAM before _FLASH because they are declared that way, and lit
    /// true is what brings uLightTex into the generated source. The raw string drops the common
    /// indentation, so each metadata line starts at column one.
    /// </summary>
    const string Burn = """
        //! property _MainTex     texture white
        //! property _MainTex_ST  vector  1 1 0 0
        //! property _BurnFront   float   0.5
        //! property _BurnColor   color   1 0 0 1
        //! property _Steps       int     3
        //! keywords              REMAP_BEAM _FLASH   // comments after metadata are fine
        //! blend                 additive
        //! lit                   true
        //! vertex                default
        in vec2 uv; in vec4 tint; out vec4 outColor;
        uniform sampler2D _MainTex; uniform float _BurnFront;
        void main() { outColor = texture(_MainTex, uv) * tint; }
        """;

    readonly TempFolder root = TempFolder.Create("shader-tests");

    public ShaderTests()
    {
        // File.WriteAllText does not create missing folders, so Custom must exist before
        // WriteShader is called with a Custom/ name.
        Directory.CreateDirectory(Path.Combine(root.Path, "shaders", "Custom"));
        game = TestGame.Create(new TestGameOptions { ContentRoot = root.Path });
    }

    public void Dispose()
    {
        // The host goes before the folder it uses as its content root.
        game.Dispose();
        root.Dispose();
    }

    /// <summary>
    /// The name is the one later given to Shader.Find: "Custom/Burn" becomes
    /// shaders/Custom/Burn.glsl. Tests call this after the host has started, so a lookup has to see
    /// files that were absent at startup.
    /// </summary>
    void WriteShader(string name, string text) => File.WriteAllText(Path.Combine(root.Path, "shaders", name + ".glsl"), text);

    [Fact]
    public void MetadataLinesDescribeTheShader()
    {
        var def = ShaderMetadataParser.Parse("Burn.glsl", Burn);
        Assert.Equal(new[] { "_MainTex", "_MainTex_ST", "_BurnFront", "_BurnColor", "_Steps" }, def.Properties.Select(p => p.Name));
        Assert.Equal(new[] { ShaderPropertyType.Texture, ShaderPropertyType.Vector, ShaderPropertyType.Float, ShaderPropertyType.Color, ShaderPropertyType.Int },
            def.Properties.Select(p => p.Type));
        Assert.Equal("white", def.Properties[0].DefaultTexture);
        Assert.Equal(new Vector4(1, 1, 0, 0), def.Properties[1].DefaultValue);
        // Defaults are held as a Vector4 whatever the type, with a single number in X. The int
        // default 3 is therefore compared as 3f below.
        Assert.Equal(0.5f, def.Properties[2].DefaultValue.X);
        Assert.Equal(new Vector4(1, 0, 0, 1), def.Properties[3].DefaultValue);
        Assert.Equal(3f, def.Properties[4].DefaultValue.X);
        // The keywords line ends in a // comment, and none of its words may turn up as keywords.
        Assert.Equal(new[] { "REMAP_BEAM", "_FLASH" }, def.Keywords);
        Assert.Equal(ShaderBlend.Additive, def.Blend);
        Assert.True(def.Lit);
        // An explicit 'vertex default' gives the same null body as leaving the line out, which the
        // next test checks.
        Assert.Null(def.VertexBody);
    }

    [Fact]
    public void OmittedMetadataMeansAlphaBlendUnlitDefaultVertexNoKeywords()
    {
        var def = ShaderMetadataParser.Parse("Plain.glsl", "out vec4 outColor;\nvoid main() { outColor = vec4(1); }\n");
        Assert.Equal(ShaderBlend.Alpha, def.Blend);
        Assert.False(def.Lit);
        Assert.Empty(def.Keywords);
        Assert.Empty(def.Properties);
        Assert.Null(def.VertexBody);
    }

    [Theory]
    [InlineData("//! property _A flaot 1\nvoid main() {}", 1, "unknown property type 'flaot'")]
    [InlineData("//! property _A float\nvoid main() {}", 1, "needs one default")]
    [InlineData("//! property _A float abc\nvoid main() {}", 1, "'abc' is not a number")]
    [InlineData("//! property _A int 1.5\nvoid main() {}", 1, "integer default")]
    [InlineData("//! property _A vector 1 1 0\nvoid main() {}", 1, "four default values")]
    [InlineData("//! property _A color 1 0 0 1 1\nvoid main() {}", 1, "four default values")]
    [InlineData("//! property _A texture purple\nvoid main() {}", 1, "white, black, gray or clear")]
    [InlineData("//! property 2A float 1\nvoid main() {}", 1, "not a valid property name")]
    [InlineData("//! property _A float 1\n//! property _A float 2\nvoid main() {}", 2, "already declared on line 1")]
    [InlineData("//! property uTime float 1\nvoid main() {}", 1, "built-in uniform")]
    [InlineData("//! blend screen\nvoid main() {}", 1, "expected 'blend'")]
    [InlineData("//! blend alpha\n//! blend opaque\nvoid main() {}", 2, "blend given twice")]
    [InlineData("//! lit yes\nvoid main() {}", 1, "expected 'lit true'")]
    [InlineData("//! keywords A (none)\nvoid main() {}", 1, "not a valid keyword")]
    [InlineData("//! keywords A A\nvoid main() {}", 1, "listed twice")]
    [InlineData("//! keywords A\n//! keywords B\nvoid main() {}", 2, "keywords already given on line 1")]
    [InlineData("//! vertex custom\nvoid main() {}", 1, "expected 'vertex default'")]
    [InlineData("//! colour red\nvoid main() {}", 1, "unknown metadata 'colour'")]
    [InlineData("\n\n//! begin vertex\nvoid main() {}\n", 3, "not closed")]
    [InlineData("//! end vertex\nvoid main() {}", 1, "without 'begin vertex'")]
    [InlineData("//! vertex default\n//! begin vertex\nvoid main(){}\n//! end vertex", 2, "'vertex default' given on line 1")]
    [InlineData("//! begin vertex\n//! blend alpha\n//! end vertex\nvoid main() {}", 2, "inside the vertex section")]
    [InlineData("#version 330\nvoid main() {}", 1, "#version is added by the loader")]
    [InlineData("//! blend alpha\nuniform float uTime;\nvoid main() {}", 2, "uniform 'uTime' is built in")]
    [InlineData("//! blend alpha\n// only a comment", 2, "no fragment shader code")]
    public void BrokenMetadataNamesFileAndLine(string source, int line, string reason)
    {
        var ex = Assert.Throws<ShaderParseException>(() => ShaderMetadataParser.Parse("shaders/Custom/Bad.glsl", source));
        Assert.Equal("shaders/Custom/Bad.glsl", ex.File);
        Assert.Equal(line, ex.Line);
        Assert.Contains(reason, ex.Reason);
        Assert.StartsWith($"shaders/Custom/Bad.glsl({line}): ", ex.Message);
    }

    [Fact]
    public void FindLoadsContentShadersByPathAndCachesThem()
    {
        WriteShader("Custom/Burn", Burn);
        var burn = Shader.Find("Custom/Burn");
        Assert.NotNull(burn);
        Assert.Equal("Custom/Burn", burn!.Name);
        Assert.Same(burn, Shader.Find("Custom/Burn"));
        // The generic content loader and Find must share one cache entry, or the same shader would
        // exist twice.
        Assert.Same(burn, Content.Load<Shader>("Custom/Burn"));
        Assert.True(burn.HasProperty("_BurnFront"));
        Assert.False(burn.HasProperty("_Missing"));
        // A missing file gives null, while a broken file or a malformed name throws, as the next
        // two tests check.
        Assert.Null(Shader.Find("Custom/Missing"));
    }

    [Fact]
    public void FindReportsABrokenContentFileWithItsPathAndLine()
    {
        WriteShader("Custom/Bad", "//! blend alpha\n//! property _X float one\nvoid main() {}\n");
        var ex = Assert.Throws<ShaderParseException>(() => Shader.Find("Custom/Bad"));
        // The path is relative to the content root and uses forward slashes, so the whole message
        // can be compared although the temporary folder differs between runs.
        Assert.Equal("shaders/Custom/Bad.glsl(2): 'one' is not a number", ex.Message);
    }

    /// <summary>
    /// No file is written for these names, so a plain lookup would find nothing; the exception
    /// shows that the name itself is checked. The last two rows would stay inside the folder, yet a
    /// backslash or an empty segment is refused as well.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Custom\\Burn")]
    [InlineData("Custom//Burn")]
    public void FindRejectsNamesThatLeaveTheShaderFolder(string name) =>
        Assert.Throws<ArgumentException>(() => Shader.Find(name));

    [Fact]
    public void BuiltInsAreEmbedded()
    {
        // The content root holds only an empty Custom folder here, so these shaders cannot come
        // from it.
        foreach (var name in new[] { "Sprites/Default", "Sprites/Lit", "UI/Default", "UI/Text", "Hidden/Blit", "Hidden/AccessabiltyChannelMixer", "Post/Uber" })
            Assert.NotNull(Shader.Find(name));
        Assert.True(Shader.Find("Sprites/Lit")!.IsLit);
        Assert.False(Shader.Find("Sprites/Default")!.IsLit);
        Assert.Equal(ShaderBlend.Opaque, Shader.Find("Hidden/Blit")!.Blend);
    }

    [Fact]
    public void ChannelMixerDefaultsToIdentityRows()
    {
        var mixer = new Material(Shader.Find("Hidden/AccessabiltyChannelMixer")!);
        // Nothing was set on the material, so these values come from the shader's own defaults.
        // Each row picks out one channel and leaves the colour unchanged.
        Assert.Equal(new Vector4(1, 0, 0, 0), mixer.GetVector("_R"));
        Assert.Equal(new Vector4(0, 1, 0, 0), mixer.GetVector("_G"));
        Assert.Equal(new Vector4(0, 0, 1, 0), mixer.GetVector("_B"));
    }

    [Fact]
    public void VariantSourceStartsWithVersionThenDefinesThenBuiltIns()
    {
        var shader = Shader.FromSource("Custom/Burn", Burn);
        // Asked for out of order and with an undeclared name. The key follows the declaration
        // order and drops the stranger, so equal sets give equal keys however the caller lists
        // them.
        var v = shader.GetVariant(new[] { "_FLASH", "NOT_DECLARED", "REMAP_BEAM" });
        Assert.Equal("REMAP_BEAM _FLASH", v.Key);
        var fs = v.FragmentSource.Split('\n');
        // GLSL requires #version ahead of any other code, so the defines can only come after it.
        Assert.Equal("#version 330", fs[0]);
        Assert.Equal("#define REMAP_BEAM", fs[1]);
        Assert.Equal("#define _FLASH", fs[2]);
        Assert.DoesNotContain("#define NOT_DECLARED", v.FragmentSource);
        foreach (var uniform in new[] { "uniform mat4 mvp;", "uniform vec4 uTime;", "uniform vec4 uScreen;", "uniform vec3 uCameraPos;", "uniform sampler2D uLightTex;" })
            Assert.Contains(uniform, v.FragmentSource);
        foreach (var output in new[] { "out vec2 uv;", "out vec4 tint;", "out vec2 screenUv;", "out vec3 worldPos;", "in vec4 vertexTangent;" })
            Assert.Contains(output, v.VertexSource);
        // The counterpart of the check above: Burn is lit and gets the light texture, an unlit
        // shader must not.
        Assert.DoesNotContain("uLightTex", Shader.Find("Sprites/Default")!.GetVariant(Array.Empty<string>()).FragmentSource);
    }

    [Fact]
    public void CompilerLineNumbersMatchTheFile()
    {
        const string source = "//! blend alpha\n//! begin vertex\nin vec3 vertexPosition;\nvoid main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }\n//! end vertex\nout vec4 outColor;\nvoid main() { outColor = vec4(1); }\n";
        var v = Shader.FromSource("Custom/Lines", source).GetVariant(Array.Empty<string>());
        var file = source.Split('\n');

        var frag = v.FragmentSource.Split('\n');
        // The directive numbers the line after it 1, so frag[start + n] should be line n + 1 of
        // the file. file[5], the sixth line, is thus expected at start + 5, which holds only if
        // the removed vertex section still takes up its lines.
        int start = Array.IndexOf(frag, "#line 1") + 1;
        Assert.Equal(file[5], frag[start + 5]);
        Assert.Equal(file[6], frag[start + 6]);
        Assert.DoesNotContain("vertexPosition", v.FragmentSource);

        var vert = v.VertexSource.Split('\n');
        int vstart = Array.IndexOf(vert, "#line 3") + 1;
        // IndexOf gives -1 when the directive is missing, which would make vstart 0.
        Assert.True(vstart > 0);
        Assert.Equal(file[2], vert[vstart]);
        Assert.Equal(file[3], vert[vstart + 1]);
    }

    [Fact]
    public void VariantsAreCreatedOncePerKeywordSet()
    {
        var shader = Shader.FromSource("Custom/Burn", Burn);
        var a = shader.GetVariant(new[] { "REMAP_BEAM" });
        var b = shader.GetVariant(new[] { "REMAP_BEAM", "UNKNOWN" });
        var none = shader.GetVariant(Array.Empty<string>());
        Assert.Same(a, b);
        // Three requests leave two variants, listed in the order they were first asked for,
        // because UNKNOWN is dropped before the lookup.
        Assert.Equal(new[] { "REMAP_BEAM", "" }, shader.Variants.Select(x => x.Key));
        Assert.Equal("", none.Key);
    }

    [Fact]
    public void PropertyIdsAreStableAndDistinct()
    {
        int main = Shader.PropertyId("_MainTex");
        Assert.Equal(main, Shader.PropertyId("_MainTex"));
        Assert.NotEqual(main, Shader.PropertyId("_MainTex_ST"));
        Assert.Equal("_MainTex", Shader.PropertyName(main));
        // The table is per process: a new run of the host keeps every id.
        game.Dispose();
        game = TestGame.Create(new TestGameOptions { ContentRoot = root.Path });
        Assert.Equal(main, Shader.PropertyId("_MainTex"));
    }

    [Fact]
    public void GlobalsAndGlobalKeywordsResetWithTheHost()
    {
        // Globals are static on Shader, so without a reset they would leak from one test's host
        // into the next.
        Shader.SetGlobalFloat("_Wind", 2f);
        Shader.EnableGlobalKeyword("_RAIN");
        Assert.Equal(2f, Shader.GetGlobalFloat("_Wind"));
        Assert.True(Shader.IsKeywordEnabled("_RAIN"));
        game.Dispose();
        game = TestGame.Create(new TestGameOptions { ContentRoot = root.Path });
        // Reading a global float that is not set gives 0 instead of throwing. The check comes
        // after both the disposal and the new host, so it does not tell which of them clears the
        // values.
        Assert.Equal(0f, Shader.GetGlobalFloat("_Wind"));
        Assert.False(Shader.IsKeywordEnabled("_RAIN"));
    }
}
