/*
 * Exercises Content.Peek, which reads one data asset from a given root while no host runs and
 * returns what a callback picks from it. Each test writes JSON files to its own temporary root and
 * peeks at them by path. The content store is static, so the tests check IsInitialized after a
 * peek to show that it was not started, and a TestGame is created only where a running host is
 * wanted.
 */
using Engine.ContentSystem;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;
using Xunit;
using Assets = Engine.ContentSystem.Content;

namespace Engine.Tests;

/// <summary>Reading a data asset of a content root before the host starts: the same reader, nothing kept.</summary>
public sealed class ContentPeekTests : IDisposable
{
    public sealed class PkStage : DataAsset
    {
        public string Id = "";
        /// <summary>
        /// Another data asset, which a peek follows. Of the references below, Scene keeps its name,
        /// while Map and Icon come back null.
        /// </summary>
        public PkStage? Next;
        public SceneRef Scene;
        public GameObject? Map;
        public Sprite? Icon;
    }

    readonly TempFolder root = TempFolder.Create("engine-peek");

    public void Dispose() => root.Dispose();

    void Write(string file, string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(root.In(file))!);
        File.WriteAllText(root.In(file), json);
    }

    /// <summary>
    /// Goes into the "type" property of each JSON text, so it has to follow any renaming of
    /// PkStage, its outer class or the namespace.
    /// </summary>
    const string Type = "Engine.Tests.ContentPeekTests.PkStage";

    [Fact]
    public void DataAssetsAreReadWithTheAssetsTheyNameAndNothingElse()
    {
        // No template "maps/none" or sheet "sheet/none" is ever written. The peek succeeds all the
        // same, which shows that neither is looked up.
        Write("stages/first.asset.json", $$"""
            { "type": "{{Type}}", "fields": { "Id": "first", "Next": { "asset": "stages/second" }, "Scene": { "scene": "stages/first" },
              "Map": { "template": "maps/none" }, "Icon": { "asset": "sheet/none" } } }
            """);
        Write("stages/second.asset.json", $$"""{ "type": "{{Type}}", "fields": { "Id": "second" } }""");
        Write("stages/first.scene.json", """{ "format": "scene/1", "objects": [] }""");

        var read = Assets.Peek<PkStage, (string, string?, string, bool, bool)>(root.Path, "stages/first",
            s => (s.Id, s.Next?.Id, s.Scene.Name, s.Map is null, s.Icon is null));

        Assert.Equal(("first", "second", "stages/first", true, true), read);
        Assert.False(Assets.IsInitialized);
        // Nothing of it is kept: the host's start reads the content anew.
        Write("stages/second.asset.json", $$"""{ "type": "{{Type}}", "fields": { "Id": "changed" } }""");
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = root.Path });
        // A copy kept from the peek would still say "second".
        Assert.Equal("changed", Assets.Load<PkStage>("stages/second").Id);
    }

    [Fact]
    public void AnUnreadableAssetIsAContentErrorNamingTheFile()
    {
        // Id is a string field, so the number 3 is refused and the message points to it by its
        // JSON path.
        Write("stages/first.asset.json", $$"""{ "type": "{{Type}}", "fields": { "Id": 3 } }""");

        var error = Assert.Throws<ContentException>(() => Assets.Peek<PkStage, string>(root.Path, "stages/first", s => s.Id));

        Assert.StartsWith("stages/first.asset.json: $.fields.Id:", error.Message);
        Assert.Throws<ContentException>(() => Assets.Peek<PkStage, string>(root.Path, "stages/missing", s => s.Id));
        Assert.False(Assets.IsInitialized);
    }

    [Fact]
    public void ThePeekIsRefusedWhileTheHostRuns()
    {
        Write("stages/first.asset.json", $$"""{ "type": "{{Type}}", "fields": { "Id": "first" } }""");
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = root.Path });

        Assert.Throws<InvalidOperationException>(() => Assets.Peek<PkStage, string>(root.Path, "stages/first", s => s.Id));
        // The refused peek leaves the running content usable, and the same asset loads the normal
        // way.
        Assert.Equal("first", Assets.Load<PkStage>("stages/first").Id);
    }
}
