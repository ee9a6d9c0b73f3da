/*
 * Checks how the JSON of the pipeline file becomes a RenderPipeline with its renderers and
 * features. Some tests call Start, which boots a game whose content holds the given JSON, and then
 * read RenderPipeline.Current; the others hand text straight to RenderPipeline.Parse without a
 * game. TintFeature records its creation and disposal so that tests can follow a feature's life,
 * and BrokenFeature fails in Create. The JSON refers to them by full or by short type name.
 */
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>A feature as content lists it, with a field of its own.</summary>
public sealed class TintFeature : RendererFeature
{
    /// <summary>
    /// The name given to Serialize is the key under "fields" in the JSON.
    /// </summary>
    [Serialize("strength")] public float Strength = 1f;
    [Serialize("shader")] public Shader? Shader;
    /// <summary>
    /// A count and not a flag, so that a second Create call would be noticed.
    /// </summary>
    public int Created;
    public bool Disposed;

    public override void Create() => Created++;

    public override void AddRenderPasses(CameraRenderer renderer, ref RenderData data) { }

    protected override void Dispose(bool disposing) => Disposed = true;
}

public sealed class BrokenFeature : RendererFeature
{
    public override void Create() => throw new InvalidOperationException("no shader");

    /// <summary>
    /// Must not be reached, because a feature whose Create failed is switched off.
    /// </summary>
    public override void AddRenderPasses(CameraRenderer renderer, ref RenderData data) => throw new InvalidOperationException("never added");
}

public class PipelineFileTests
{
    /// <summary>
    /// The key is the file's path inside the content folder, where the game looks for the pipeline
    /// while starting.
    /// </summary>
    static TestGame Start(string pipeline) =>
        TestGame.Create(new TestGameOptions { Content = new Dictionary<string, string> { ["rendering/pipeline.json"] = pipeline } });

    [Fact]
    public void AFeatureOfThePipelineFileGetsTheShaderItNames()
    {
        using var game = Start("""
            { "renderers": [ { "name": "Main", "features": [ { "type": "Engine.Tests.TintFeature", "fields": { "shader": { "asset": "Sprites/Default" } } } ] } ] }
            """);
        Assert.Same(Shader.Find("Sprites/Default"), RenderPipeline.Current.Renderers[0].GetFeature<TintFeature>()!.Shader);
    }

    [Fact]
    public void ARendererAddedInCodeComesAfterTheFilesWithItsFeaturesCreatedAndGoesWithThePipeline()
    {
        using var game = Start("""{ "renderers": [ { "name": "Main" } ] }""");
        var pipeline = RenderPipeline.Current;
        var tint = new TintFeature();
        // Adding a renderer to a live pipeline runs Create on its features at once and puts it
        // last, here at index 1.
        pipeline.AddRenderer(new CameraRenderer("Capture", [tint]));
        Assert.Equal(new[] { "Main", "Capture" }, pipeline.Renderers.Select(r => r.Name));
        Assert.Equal(1, tint.Created);
        Assert.Same(tint, pipeline.RendererFor(1).GetFeature<TintFeature>());
        // Renderer names are unique within a pipeline, for those added in code as well as for
        // those from the file.
        Assert.Throws<ArgumentException>(() => pipeline.AddRenderer(new CameraRenderer("Capture")));
        // Making another pipeline current disposes the old one, which reaches the features of
        // renderers added in code.
        RenderPipeline.Current = RenderPipeline.CreateDefault();
        Assert.True(tint.Disposed);
    }

    [Fact]
    public void ThePipelineFileIsLoadedAtStartWithItsFeaturesCreated()
    {
        // Main names its feature in full and Capture by the short name. Capture also leaves out
        // lightTextureScale, so the default of 0.5 is checked on it.
        using var game = Start("""
            { "renderers": [
              { "name": "Main", "lightTextureScale": 0.25, "features": [ { "type": "Engine.Tests.TintFeature", "name": "Tint", "fields": { "strength": 0.5 } } ] },
              { "name": "Capture", "features": [ { "type": "TintFeature", "active": false } ] }
            ] }
            """);
        var pipeline = RenderPipeline.Current;
        Assert.Equal(new[] { "Main", "Capture" }, pipeline.Renderers.Select(r => r.Name));
        var main = pipeline.Renderers[0];
        Assert.Equal(0.25f, main.LightTextureScale);
        var tint = main.GetFeature<TintFeature>()!;
        Assert.Equal("Tint", tint.Name);
        Assert.Equal(0.5f, tint.Strength);
        Assert.Equal(1, tint.Created);
        Assert.True(tint.IsActive);
        Assert.False(pipeline.Renderers[1].GetFeature<TintFeature>()!.IsActive);
        Assert.Equal(0.5f, pipeline.Renderers[1].LightTextureScale);

        var s = SceneBuilder.Create("Cam");
        s.Object("Camera").Add<Camera>();
        game.LoadScene(s.Build());
        // A camera that names no renderer gets the first one.
        Assert.Same(main, game.Find<Camera>("Camera")!.Renderer);

        // Disposed early to observe the feature's end; the using declaration disposes the game
        // again when the method returns.
        game.Dispose();
        Assert.True(tint.Disposed);
    }

    [Fact]
    public void AFeatureThatFailsToCreateIsSwitchedOffAndLogged()
    {
        using var game = Start("""{ "renderers": [ { "name": "Main", "features": [ { "type": "BrokenFeature" } ] } ] }""");
        // Start has already loaded the pipeline and run Create, so the expectation covers an error
        // logged before this call.
        game.ExpectLog(LogLevel.Error, "no shader");
        Assert.False(RenderPipeline.Current.Renderers[0].GetFeature<BrokenFeature>()!.IsActive);
        var s = SceneBuilder.Create("Cam");
        s.Object("Camera").Add<Camera>();
        game.LoadScene(s.Build());
        // Steps a frame with a camera to show that rendering goes on and passes over the failed
        // feature.
        game.Step();
    }

    [Theory]
    [InlineData("""{ "renderers": [] }""", "non-empty")]
    [InlineData("""{ "renderers": [ { "name": "Main", "lightTextureScale": 0 } ] }""", "above 0")]
    [InlineData("""{ "renderers": [ { "name": "Main" }, { "name": "Main" } ] }""", "two renderers")]
    [InlineData("""{ "renderers": [ { "name": "Main", "features": [ { "type": "TintFeatur" } ] } ] }""", "TintFeature")]
    [InlineData("""{ "renderers": [ { "name": "Main", "features": [ { "type": "Engine.Rendering.Camera" } ] } ] }""", "is not a")]
    [InlineData("""{ "renderers": [ { "name": "Main", "feature": [] } ] }""", "feature")]
    public void MistakesInThePipelineFileNameTheFileAndPath(string json, string hint)
    {
        // Each row pairs one mistake with a fragment of its message. The misspelt "TintFeatur"
        // must bring up the right name, Camera is a real type but no feature, and the last row has
        // the unknown key "feature" in place of "features".
        var ex = Assert.Throws<ContentException>(() => RenderPipeline.Parse(json));
        Assert.Contains("rendering/pipeline.json", ex.Message);
        Assert.Contains(hint, ex.Message);
    }

    [Fact]
    public void TheGamesPipelineAndProfilesRead()
    {
        var root = RepoContent();
        var pipeline = RenderPipeline.Parse(File.ReadAllText(Path.Combine(root, RenderPipeline.ContentPath)));
        Assert.Equal("Main", pipeline.Renderers[0].Name);
        var profiles = Directory.GetFiles(Path.Combine(root, Engine.Rendering.Post.VolumeProfile.Folder), "*.profile.json", SearchOption.AllDirectories);
        // Without this check the loop would pass on an empty folder.
        Assert.NotEmpty(profiles);
        foreach (var file in profiles)
            Assert.NotEmpty(Engine.Rendering.Post.VolumeProfile.Parse(File.ReadAllText(file), Path.GetFileName(file), file).Components);
    }

    /// <summary>
    /// The repository's own content folder, so the test reads the real pipeline and profiles and
    /// not ones made up here.
    /// </summary>
    static string RepoContent() => TestPaths.InRepository("content");
}
