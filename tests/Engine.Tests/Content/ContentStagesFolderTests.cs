/*
 * Covers content kept under the stages folder, where a data asset and a scene may share the path
 * stages/w0/first. Start builds a game from in-memory files, a fixed set of two linked assets and
 * one scene plus whatever a test adds. One test looks the files up in several ways and builds the
 * scene, and the other adds a clashing scene and expects the start to fail.
 */
using Engine.ContentSystem;
using Engine.Serialization;
using Engine.Testing;
using Xunit;
using Assets = Engine.ContentSystem.Content;

namespace Engine.Tests;

/// <summary>The story stages' folder: its scenes and data assets by path or bare name, its files named for checks, its scenes built inert.</summary>
public sealed class ContentStagesFolderTests
{
    public sealed class SfStage : DataAsset
    {
        public string Id = "";
        public SfStage? Next;
    }

    static TestGame Start(Dictionary<string, string> extra)
    {
        var files = new Dictionary<string, string>
        {
            ["stages/w0/first.asset.json"] = "{ \"type\": \"Engine.Tests.ContentStagesFolderTests.SfStage\", \"fields\": { \"Id\": \"first\", \"Next\": { \"asset\": \"stages/w0/second\" } } }",
            ["stages/w0/second.asset.json"] = "{ \"type\": \"Engine.Tests.ContentStagesFolderTests.SfStage\", \"fields\": { \"Id\": \"second\" } }",
            ["stages/w0/first.scene.json"] = "{ \"format\": \"scene/1\", \"objects\": [ { \"name\": \"Root\", \"active\": false } ] }",
        };
        // Extra files go in last, so one with the same path replaces the fixed file instead of
        // causing a duplicate key error.
        foreach (var (k, v) in extra) files[k] = v;
        return TestGame.Create(new TestGameOptions { Content = files });
    }

    [Fact]
    public void StageFilesLoadByPathOrBareNameAndNameTheirFiles()
    {
        using var game = Start(new());
        var first = Assets.Load<SfStage>("stages/w0/first");
        Assert.Same(first, Assets.Load<SfStage>("first"));
        Assert.Equal("second", first.Next!.Id);
        Assert.Equal("stages/w0/first.asset.json", Assets.FileOf(first));
        // An asset made with new was not loaded from a file, so the answer is null and not an
        // exception.
        Assert.Null(Assets.FileOf(new SfStage()));
        // Given a path string, FileOf answers with the scene, although an asset has the same path.
        // Given the loaded object above, it answers with the asset's file.
        Assert.Equal("stages/w0/first.scene.json", Assets.FileOf("stages/w0/first"));
        Assert.Equal(["stages/w0/first", "stages/w0/second"], Assets.AssetsUnder("stages"));

        var roots = Assets.BuildSceneRoots("stages/w0/first");
        Assert.Equal("Root", Assert.Single(roots).Name);
        Assert.False(roots[0].ActiveSelf);
        // Building the roots does not register a scene, so the name is still unknown here. The
        // additive load below is what brings the scene in.
        Assert.False(SceneManager.GetSceneByName("first").IsValid());
        Assert.Equal("first", game.LoadScene("first", LoadSceneMode.Additive).Name);
    }

    [Fact]
    public void AStageSceneNameOtherScenesUseIsAnError()
    {
        // The exception comes out of creating the game, not out of a later load: bare scene names
        // must be unique across the scenes and stages folders.
        var ex = Assert.Throws<ContentException>(() => Start(new() { ["scenes/first.scene.json"] = "{ \"format\": \"scene/1\", \"objects\": [] }" }));
        Assert.Contains("scenes/first.scene.json and stages/w0/first.scene.json are both scenes named 'first'", ex.Message);
    }
}
