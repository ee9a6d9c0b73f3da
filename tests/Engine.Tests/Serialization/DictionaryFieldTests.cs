/*
 * Covers dictionary fields of components: reading them from scene JSON, copying them with
 * Instantiate, and the messages for bad entries. Scene wraps a piece of fields JSON in a fixed
 * two-object scene, which the tests hand to JsonSceneReader.ReadScene.
 */
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class DictionaryFieldTests : IDisposable
{
    readonly TestGame game = TestGame.Create();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The JSON in Scene names this type by its simple name, so a rename has to be made there as
    /// well.
    /// </summary>
    public sealed class DfKeyed : Component
    {
        public Dictionary<char, GameObject?> BySymbol = new();
        public Dictionary<string, float> Speeds = new();
    }

    /// <summary>
    /// The scene text is passed in directly; this path only labels it and opens every error
    /// message.
    /// </summary>
    const string File = "scenes/Keyed.scene.json";

    /// <summary>
    /// With two dollar signs only the doubled braces are a placeholder, and single ones are plain
    /// JSON. Object "a" comes first, so it is roots[0] and the DfKeyed object is roots[1].
    /// </summary>
    static string Scene(string fields) =>
        $$"""{ "objects": [ { "id": "a", "name": "A" }, { "id": "k", "components": [ { "type": "DfKeyed", "fields": {{fields}} } ] } ] }""";

    [Fact]
    public void StringAndCharKeyedDictionariesReadInFileOrderAndCopyDeep()
    {
        var roots = JsonSceneReader.ReadScene(Scene("""{ "BySymbol": { "#": { "ref": "a" }, ".": null }, "Speeds": { "slow": 1, "fast": 4.5 } }"""), File);
        var keyed = roots[1].GetComponent<DfKeyed>()!;
        Assert.Equal(['#', '.'], keyed.BySymbol.Keys);
        Assert.Same(roots[0], keyed.BySymbol['#']);
        Assert.Null(keyed.BySymbol['.']);
        Assert.Equal(["slow", "fast"], keyed.Speeds.Keys);
        Assert.Equal(4.5f, keyed.Speeds["fast"]);

        // A copy has its own dictionary, with references into the copied hierarchy remapped.
        var holder = new GameObject("Holder");
        var target = new GameObject("Target");
        // As a child of the holder, the target is copied along with it, so the copy's entry must
        // point at the new child and not at the original target.
        target.Transform.SetParent(holder.Transform);
        var original = holder.AddComponent<DfKeyed>();
        original.BySymbol['x'] = target;
        var copy = EngineObject.Instantiate(original);
        Assert.NotSame(original.BySymbol, copy.BySymbol);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copy.BySymbol['x']);
    }

    [Theory]
    [InlineData("""{ "BySymbol": { "ab": null } }""", "$.objects[1].components[0].fields.BySymbol.ab: the key \"ab\" is not one character")]
    [InlineData("""{ "BySymbol": { "#": null, "#": null } }""", "$.objects[1].components[0].fields.BySymbol['#']: duplicate key \"#\"")]
    [InlineData("""{ "Speeds": { "slow": "x" } }""", "$.objects[1].components[0].fields.Speeds.slow: expected a number, got the string \"x\"")]
    [InlineData("""{ "Speeds": [1, 2] }""", "$.objects[1].components[0].fields.Speeds: expected an object of keys and values, got an array")]
    public void BadEntriesNameTheirPath(string fields, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => JsonSceneReader.ReadScene(Scene(fields), File));
        // The whole message is compared. Index 1 is the second object, and a key such as '#' is
        // written in brackets and quotes where a plain name follows a dot. A repeated key is an
        // error and does not replace the earlier entry.
        Assert.Equal($"{File}: {expected}", ex.Message);
    }
}
