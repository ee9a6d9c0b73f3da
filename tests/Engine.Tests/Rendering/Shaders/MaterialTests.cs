/*
 * Checks how a material and a property block store and look up values, and which shader variant
 * the keywords select, without drawing a frame. The constructor starts a game and compiles one
 * shader from Source, and xUnit repeats this for each test case. Tests set values on a material, a
 * block or the Shader globals and read them back through the getters or Variant. The expected
 * results rest on the defaults and keyword order declared in Source.
 */
using System.Numerics;
using Engine.Testing;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests;

public class MaterialTests : IDisposable
{
    TestGame game = null!;

    /// <summary>
    /// _Beam_ST has a declared default while _MainTex has no _ST line, which gives the scale and
    /// offset test both starting points. The order A B C also fixes the order of names in a
    /// variant's key.
    /// </summary>
    const string Source = """
        //! property _MainTex   texture white
        //! property _Declared  float   0.5
        //! property _Tint      color   1 0 0 1
        //! property _Beam_ST   vector  2 2 0.5 0.5
        //! keywords            A B C
        //! blend               alpha
        out vec4 outColor;
        void main() { outColor = vec4(1); }
        """;

    readonly Shader shader;

    public MaterialTests()
    {
        game = TestGame.Create();
        shader = Shader.FromSource("Test/Material", Source);
    }

    public void Dispose() => game.Dispose();

    // Own value first, then the shader's default, then the global: a global never overrides a declared default.
    [Theory]
    [InlineData("_Declared", 2f, 9f, 2f)]
    [InlineData("_Declared", null, 9f, 0.5f)]
    [InlineData("_Declared", null, null, 0.5f)]
    [InlineData("_Undeclared", 2f, 9f, 2f)]
    [InlineData("_Undeclared", null, 9f, 9f)]
    [InlineData("_Undeclared", null, null, 0f)]
    public void FloatLookupFallsBackFromOwnToShaderDefaultToGlobal(string name, float? own, float? global, float expected)
    {
        // The last row expects 0, so it holds only if no global _Undeclared from another case is
        // still set.
        var m = new Material(shader);
        if (own.HasValue) m.SetFloat(name, own.Value);
        if (global.HasValue) Shader.SetGlobalFloat(name, global.Value);
        Assert.Equal(expected, m.GetFloat(name));
        Assert.Equal(expected, m.GetFloat(Shader.PropertyId(name)));
    }

    [Fact]
    public void ColourAndTextureFollowTheSameOrder()
    {
        var m = new Material(shader);
        var tex = Texture2D.Create(4, 4);
        Shader.SetGlobalColor("_Tint", Color.Blue);
        Shader.SetGlobalTexture("_MainTex", tex);
        Shader.SetGlobalTexture("_Noise", tex);
        Assert.Equal(Color.Red, m.GetColor("_Tint"));
        // A declared texture without a value reads as null: neither the global of that name nor
        // the white built-in is returned. _Noise is not declared, so its global does come through.
        Assert.Null(m.GetTexture("_MainTex"));
        Assert.Same(tex, m.GetTexture("_Noise"));
        m.SetColor("_Tint", Color.Green);
        Assert.Equal(Color.Green, m.GetColor("_Tint"));
    }

    [Theory]
    [InlineData("", "", "")]
    [InlineData("B", "", "B")]
    [InlineData("C A", "", "A C")]
    [InlineData("X", "", "")]
    [InlineData("", "B", "B")]
    [InlineData("A", "C", "A C")]
    [InlineData("A", "A", "A")]
    [InlineData("", "X Y", "")]
    public void VariantComesFromMaterialAndGlobalKeywordsTheShaderDeclares(string material, string global, string expectedKey)
    {
        var m = new Material(shader);
        foreach (var k in material.Split(' ', StringSplitOptions.RemoveEmptyEntries)) m.EnableKeyword(k);
        foreach (var k in global.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Shader.EnableGlobalKeyword(k);
        // The key joins the declared keywords from both sources in the shader's order, each once.
        // "C A" becomes "A C", A from both sides stays "A", and X is dropped.
        Assert.Equal(expectedKey, m.Variant.Key);
        Assert.Same(shader, m.Variant.Shader);
    }

    [Fact]
    public void VariantFollowsKeywordChangesAfterItWasPicked()
    {
        var m = new Material(shader);
        Assert.Equal("", m.Variant.Key);
        Shader.EnableGlobalKeyword("B");
        Assert.Equal("B", m.Variant.Key);
        m.EnableKeyword("A");
        Assert.Equal("A B", m.Variant.Key);
        // Both keywords go off before Variant is read again, so no variant for A alone is made and
        // the list below holds three entries in the order they were first picked.
        Shader.DisableGlobalKeyword("B");
        m.DisableKeyword("A");
        Assert.Equal("", m.Variant.Key);
        Assert.Equal(new[] { "", "B", "A B" }, shader.Variants.Select(v => v.Key));
    }

    [Fact]
    public void PickingAnUnchangedVariantCostsNoAllocation()
    {
        var m = new Material(shader);
        m.EnableKeyword("B");
        Shader.EnableGlobalKeyword("C");
        // The variant is picked and the property ID looked up before the allocation count starts,
        // so only repeated reads are measured.
        var first = m.Variant;
        int id = Shader.PropertyId("_Declared");
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            Assert.Same(first, m.Variant);
            // The declared 0.5 is read once as a float and once as the X of a vector, so each pass
            // adds 1 and 100 passes give 100.
            sum += m.GetFloat(id) + m.GetVector(id).X;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100f, sum);
    }

    [Fact]
    public void KeywordsKeepEveryNameButOnlyDeclaredOnesPickTheVariant()
    {
        var m = new Material(shader);
        // The repeated C is stored once. EXTRA stays enabled on the material although the shader
        // does not declare it, but it has no part in the key.
        m.ShaderKeywords = new[] { "C", "EXTRA", "C" };
        Assert.Equal(new[] { "C", "EXTRA" }, m.ShaderKeywords);
        Assert.True(m.IsKeywordEnabled("EXTRA"));
        Assert.Equal("C", m.Variant.Key);
    }

    [Fact]
    public void TextureScaleAndOffsetDefaultToIdentityAndKeepEachOther()
    {
        var m = new Material(shader);
        Assert.Equal(Vector2.One, m.GetTextureScale("_MainTex"));
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_MainTex"));
        // Scale and offset share one vector, scale in X and Y and offset in Z and W, so each
        // setter must keep the other's half.
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        m.SetTextureScale("_MainTex", new Vector2(3, 4));
        Assert.Equal(new Vector4(3, 4, 0.25f, 0.5f), m.GetVector("_MainTex_ST"));
        // A declared _ST default is the starting point.
        m.SetTextureScale("_Beam", new Vector2(1, 1));
        Assert.Equal(new Vector4(1, 1, 0.5f, 0.5f), m.GetVector("_Beam_ST"));
    }

    [Fact]
    public void WritingTheWrongKindIntoADeclaredPropertyThrows()
    {
        var m = new Material(shader);
        Assert.Throws<ArgumentException>(() => m.SetFloat("_MainTex", 1f));
        Assert.Throws<ArgumentException>(() => m.SetTexture("_Declared", Texture2D.Create(4, 4)));
        Assert.Throws<ArgumentException>(() => m.SetVector("_Declared", Vector4.One));
        // An int may go into a float property and a vector into a colour, but a float property
        // refuses a full vector.
        m.SetInt("_Declared", 3);
        Assert.Equal(3, m.GetInt("_Declared"));
        m.SetVector("_Tint", new Vector4(0, 1, 0, 1));
        Assert.Equal(Color.Green, m.GetColor("_Tint"));
    }

    [Fact]
    public void HasPropertyCoversDeclaredAndSetNames()
    {
        var m = new Material(shader);
        Assert.True(m.HasProperty("_Declared"));
        Assert.False(m.HasProperty("_Later"));
        m.SetFloat("_Later", 1);
        Assert.True(m.HasProperty("_Later"));
    }

    [Fact]
    public void CopiesAreIndependent()
    {
        var original = new Material(shader) { RenderQueue = 3100 };
        original.SetFloat("_Declared", 1f);
        original.EnableKeyword("A");
        var copy = new Material(original);
        // The original is checked after these changes, so a value table or keyword list shared
        // with the copy would show up as a failure.
        copy.SetFloat("_Declared", 2f);
        copy.DisableKeyword("A");
        Assert.Equal(1f, original.GetFloat("_Declared"));
        Assert.True(original.IsKeywordEnabled("A"));
        Assert.Equal(2f, copy.GetFloat("_Declared"));
        Assert.Equal(3100, copy.RenderQueue);

        var other = new Material(Shader.Find("Sprites/Default")!);
        // Values and keywords come across, but the target keeps its own shader.
        other.CopyPropertiesFromMaterial(original);
        Assert.Equal(1f, other.GetFloat("_Declared"));
        Assert.Equal("A", string.Join(' ', other.ShaderKeywords));
        Assert.Equal("Sprites/Default", other.Shader.Name);
    }

    [Fact]
    public void RenderQueueFollowsTheShaderUntilSet()
    {
        var m = new Material(shader);
        Assert.Equal(3000, m.RenderQueue);
        Assert.Equal(2000, new Material(Shader.Find("Hidden/Blit")!).RenderQueue);
        m.RenderQueue = 2450;
        Assert.Equal(2450, m.RenderQueue);
        // Setting -1 removes the material's own queue, so the shader's 3000 applies again.
        m.RenderQueue = -1;
        Assert.Equal(3000, m.RenderQueue);
    }

    [Fact]
    public void PropertyBlockHoldsItsOwnValues()
    {
        var block = new MaterialPropertyBlock();
        Assert.True(block.IsEmpty);
        block.SetColor("_Tint", Color.Yellow);
        block.SetFloat("_Declared", 4);
        Assert.Equal(Color.Yellow, block.GetColor("_Tint"));
        Assert.Equal(4f, block.GetFloat(Shader.PropertyId("_Declared")));
        // A block knows no shader, so even a property declared in Source is absent until it is
        // set.
        Assert.False(block.HasProperty("_MainTex"));
        var copy = new MaterialPropertyBlock();
        block.CopyTo(copy);
        // Clearing the source after CopyTo shows that the copy holds its values independently.
        block.Clear();
        Assert.True(block.IsEmpty);
        Assert.Equal(4f, copy.GetFloat("_Declared"));
    }
}
