/*
 * Compares the Tags and Layers types with the tags and layers in the content folder's
 * project.json, then checks the conversions between a layer, its integer index and its bit mask.
 * Project reads the JSON for the two comparisons; the conversion tests use fixed values, and the
 * component test runs a game without a start scene.
 */
using System.Text.Json;
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The generated tags and layers agree with the project's settings, and the layer conversions.</summary>
public class TagsAndLayersTests
{
    static JsonElement Project()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "project.json"));
        // The parser rejects comments unless told to skip them; Clone gives an element that does
        // not depend on the document's lifetime.
        return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }).RootElement.Clone();
    }

    [Fact]
    public void TheProjectTagsAreTheGeneratedTagsInOrder()
    {
        var tags = Project().GetProperty("tags").EnumerateArray().Select(t => t.GetString()).ToArray();
        Assert.Equal(Tags.All, tags);
        // IsLiteral keeps the constants only, which leaves out the All array; each constant must
        // hold its own name.
        foreach (var field in typeof(Tags).GetFields().Where(f => f.IsLiteral)) Assert.Equal(field.Name, field.GetValue(null));
    }

    [Fact]
    public void EveryGeneratedLayerNamesTheProjectLayerAtItsIndex()
    {
        var layers = Project().GetProperty("layers").EnumerateArray().Select(l => l.GetString()).ToArray();
        foreach (var layer in Enum.GetValues<Layers>().Where(l => l != Layers.None)) Assert.Equal(layer.ToString(), layers[layer.ToInt()]);
        // Unused layer slots have empty names. Matching counts, less one for None, catch a named
        // project layer that has no enum member.
        var named = layers.Select((name, index) => (name, index)).Where(l => l.name != "").ToArray();
        Assert.Equal(named.Length, Enum.GetValues<Layers>().Length - 1);
    }

    /// <summary>
    /// C# uses the low five bits of an int's shift count, so a shift by -1 sets bit 31. None thus
    /// has the same mask as Notifications, and the mask alone cannot tell them apart.
    /// </summary>
    [Theory]
    [InlineData(Layers.None, 1 << 31)]
    [InlineData(Layers.Notifications, 1 << 31)]
    [InlineData(Layers.Default, 1)]
    [InlineData(Layers.Character, 1 << 8)]
    public void LayerMasksShiftByTheLayerLessOne(Layers layer, int mask) => Assert.Equal(mask, layer.ToLayerMask());

    /// <summary>
    /// Shared bits decide, not equality: 13 is 01101 and 16 is 10000, so OnlyPlayer overlaps the
    /// first and has bit 4 clear.
    /// </summary>
    [Theory]
    [InlineData(13, Layers.OnlyPlayer, true)]
    [InlineData(16, Layers.OnlyPlayer, false)]
    [InlineData(8, Layers.Character, true)]
    public void IsInLayersIsABitwiseTestOfTheTwoIntegers(int instance, Layers layers, bool result) => Assert.Equal(result, instance.IsInLayers(layers));

    [Fact]
    public void ConversionsBetweenLayersIndicesAndMasks()
    {
        Assert.Equal(8, Layers.Character.ToInt());
        Assert.Equal(Layers.Character, 8.ToLayers());
        Assert.True(8.IsInLayer(Layers.Character));
        Assert.True(Layers.Ground.IsInLayer(10));
        LayerMask mask = Layers.Ground.ToLayerMask() | Layers.Enemies.ToLayerMask();
        Assert.True(mask.Contains(Layers.Enemies));
        Assert.True(Layers.Ground.IsInMask(mask));
        Assert.False(mask.RemoveLayer(Layers.Ground).Contains(Layers.Ground));
        // With Ground's bit 10 cleared, only the Enemies bit is left of the two combined above.
        Assert.Equal(Layers.Enemies.ToLayerMask(), mask.Value.RemoveLayer(Layers.Ground));
    }

    [Fact]
    public void ComponentsAreTestedByTheLayerOfTheirObject()
    {
        using var game = Engine.Testing.TestGame.Create(new Engine.Testing.TestGameOptions { StartScene = null });
        var body = new GameObject("Pilot") { Layer = Layers.Character.ToInt() };
        var component = body.AddComponent<InputHandler>();
        Assert.True(component.IsInLayer(Layers.Character));
        Assert.True(body.IsInLayer(Layers.Character));
        Assert.True(component.IsInLayers([Layers.Ground, Layers.Character]));
        // An empty list matches no layer.
        Assert.False(component.IsInLayers([]));
        Assert.Equal(Tags.All, ProjectSettings.Current.Tags);
    }
}
