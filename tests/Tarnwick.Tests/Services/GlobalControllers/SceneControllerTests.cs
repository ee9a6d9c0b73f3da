/*
 * Runs a scene controller against three small scenes built in code and compares its answers with
 * the engine's scene manager. The host field is initialized before the constructor body, which
 * registers the scenes and then puts the controller on an object kept across loads. Where a test
 * needs frames to pass, it steps the host's game itself.
 */
using Engine;
using Engine.ContentSystem;
using Engine.Serialization;
using Xunit;

namespace Tarnwick.Tests;

public class SceneControllerTests : IDisposable
{
    readonly StorageHost host = new();
    readonly SceneController scenes;

    public SceneControllerTests()
    {
        foreach (var name in new[] { "InitScreen", "MainMenu", "Overlay" })
        {
            var scene = SceneBuilder.Create(name, "scenes/" + name);
            scene.Object(name + "Root");
            SceneCatalog.Register(scene.Build());
        }
        var keeper = new GameObject("Scenes");
        // A Single load replaces the loaded scenes, and the tests keep using the controller
        // afterwards, so its object must outlive them.
        EngineObject.KeepAcrossLoads(keeper);
        scenes = keeper.AddComponent<SceneController>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheInitSceneIsLoadedByNameAlone()
    {
        scenes.LoadScene(new SceneRef("Overlay"), LoadSceneMode.Single);

        scenes.LoadInitScene();
        // The result is checked only after one frame has been stepped.
        host.Game.Step();

        Assert.Equal("InitScreen", SceneManager.GetActiveScene().Name);
        Assert.False(SceneManager.GetSceneByName("Overlay").IsLoaded);
    }

    [Fact]
    public void LoadedReferencesTellWhetherTheirSceneIsActive()
    {
        var menu = new SceneRef("MainMenu");
        var overlay = new SceneRef("Overlay");
        Assert.Equal(0f, scenes.LoadingProgress);
        Assert.False(scenes.IsSceneActive(menu));

        var loaded = scenes.LoadScene(menu, LoadSceneMode.Single);
        scenes.LoadScene(overlay, LoadSceneMode.Additive);

        Assert.Equal("MainMenu", loaded.Name);
        Assert.True(scenes.IsSceneActive(menu));
        // An additive load leaves the earlier scene active, so Overlay is loaded here and still
        // not the active scene.
        Assert.False(scenes.IsSceneActive(overlay));
        Assert.Equal(1f, scenes.LoadingProgress);
    }

    [Fact]
    public async Task AnAwaitedLoadFinishesWithinFrames()
    {
        var load = scenes.LoadSceneAsync(new SceneRef("MainMenu"), LoadSceneMode.Single);
        // The test itself drives the frames the load may need. The limit of ten turns a stuck load
        // into a failed assertion instead of an endless loop.
        for (int i = 0; i < 10 && !load.IsCompleted; i++) host.Game.Step();

        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal("MainMenu", (await load).Name);
        Assert.True(scenes.IsSceneActive(new SceneRef("MainMenu")));
    }
}
