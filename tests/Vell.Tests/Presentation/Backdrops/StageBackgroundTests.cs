using Engine;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The world backgrounds: every world's stages show the world's template behind the stage, its parallax set up
/// from the level (a sky moving with the camera, slower layers, a repeating one and lamps), and a world without a
/// template shows none.
/// </summary>
public sealed class StageBackgroundTests : IDisposable
{
    readonly List<IDisposable> open = new();

    public void Dispose()
    {
        for (int i = open.Count - 1; i >= 0; i--) open[i].Dispose();
    }

    [Theory]
    [InlineData("mine_02")]
    [InlineData("jungle_01")]
    [InlineData("core_boss")]
    [InlineData("kingdom_01")]
    public void AStageShowsItsWorldsLayeredBackground(string stage)
    {
        var data = TempFolder.Reserve("vell-backdrop");
        open.Add(data);
        var game = StageFlightTests.StartStage(data, stageId: stage);
        open.Add(game);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        game.Step(30);
        var level = StageController.Instance!.CurrentStage!;
        var background = level.Transform.Find("WorldBackground");
        Assert.NotNull(background);
        var parallax = background!.GameObject.GetComponentInChildren<Parallax>()!;
        Assert.True(parallax.IsActiveAndEnabled);
        Assert.True(parallax.groups.Count >= 4, $"{parallax.groups.Count} groups");
        Assert.All(parallax.groups, g => Assert.True(g.IsMainGroup));
        var factors = parallax.groups.Select(g => g.parallaxScale.X).ToList();
        Assert.Contains(1f, factors);
        Assert.Contains(factors, f => f > 0f && f < 1f);
        Assert.NotEmpty(background.GameObject.GetComponentsInChildren<ParallaxRepeatLayer>());
        Assert.Contains(background.GameObject.GetComponentsInChildren<Light2D>(), l => l.LightType == LightType.Point);
        Assert.All(background.GameObject.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal("Background", r.SortingLayerName));

        // The sky moves with the camera; a slower group lags behind it by its factor.
        var camera = Camera.Main!.Transform.Position;
        var sky = parallax.groups.First(g => g.parallaxScale.X >= 1f);
        Assert.Equal(camera.X, sky.Transform.Position.X, 3);
        Assert.Equal(camera.Y, sky.Transform.Position.Y, 3);
        var middle = parallax.groups.First(g => g.parallaxScale.X is > 0f and < 1f);
        Assert.Equal(middle.designPosition.X + camera.X * middle.parallaxScale.X, middle.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void AWorldWithoutABackgroundTemplateShowsNone()
    {
        var game = TestGame.Create();
        open.Add(game);
        var level = new GameObject("Level").AddComponent<Level>();
        Assert.Null(StageBackground.Attach(level, new WorldInfo { Name = "Nowhere" }));
        Assert.Null(StageBackground.Attach(level, new WorldInfo { Name = "" }));
        Assert.Equal(0, level.Transform.ChildCount);
    }
}
