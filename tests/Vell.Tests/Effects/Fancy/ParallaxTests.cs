/*
 * Places the camera at chosen points and compares the positions of parallax groups and layers with
 * values worked out by hand. Each test builds an inactive root, adds children and sets their
 * factors, and only then enables the root, because that is when design positions and offsets are
 * taken. CameraAt moves the shared camera and runs one frame, after which the positions can be
 * read.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The parallax root, its groups and layers: where each stands for a camera position, the repeat layer's jumps,
/// a group that moves with the camera, and the design positions read again on each enable.
/// </summary>
public sealed class ParallaxTests : IDisposable
{
    readonly TestGame game = TestGame.Create();
    /// <summary>
    /// Field initialisers run before the constructor body, so the game already exists when the
    /// camera object is created in it.
    /// </summary>
    readonly Camera camera;

    public ParallaxTests()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera = go.AddComponent<Camera>();
        game.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>An inactive root with one main group of the factor; enable it to set it up.</summary>
    static (Parallax Root, ParallaxGroup Group) Root(float groupFactor, Vector3 groupAt = default)
    {
        var root = new GameObject("Parallax");
        root.SetActive(false);
        var parallax = root.AddComponent<Parallax>();
        var group = Child<ParallaxGroup>(root, "Group", groupAt);
        group.factor = groupFactor;
        return (parallax, group);
    }

    /// <summary>
    /// Passing false to SetParent keeps the local transform instead of the world one, and the local
    /// position is then set outright, so the given place is always relative to the parent.
    /// </summary>
    static T Child<T>(GameObject parent, string name, Vector3 at) where T : ParallaxLayer
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go.AddComponent<T>();
    }

    void CameraAt(float x, float y)
    {
        camera.Transform.Position = new Vector3(x, y, -10f);
        game.Step();
    }

    [Fact]
    public void AMainGroupFollowsTheCameraByItsFactor()
    {
        var (root, group) = Root(0.5f);
        root.GameObject.SetActive(true);
        CameraAt(10f, 0f);
        Assert.Equal(new Vector3(5f, 0f, 0f), group.Transform.LocalPosition);
        Assert.True(group.IsMainGroup);
        Assert.Equal(Vector2.Zero, group.runtimeOffset);
    }

    /// <summary>
    /// The camera looks straight at the layer where x = 0.5x + 4, which is x = 8; the layer's
    /// offset is therefore −8. At x = 10 it has gone (10 − 8) × 0.2 = 0.4 beyond its design place,
    /// to 4.4.
    /// </summary>
    [Fact]
    public void ALayerInAGroupIsAtItsDesignPlaceWhenTheCameraLooksAtIt()
    {
        var (root, group) = Root(0.5f);
        var layer = Child<ParallaxLayer>(group.GameObject, "Layer", new Vector3(4f, 0f, 2f));
        layer.factor = 0.2f;
        root.GameObject.SetActive(true);
        Assert.Equal(-8f, layer.runtimeOffset.X, 4);
        CameraAt(10f, 0f);
        Assert.Equal(4.4f, layer.Transform.LocalPosition.X, 4);
        Assert.Equal(2f, layer.Transform.LocalPosition.Z);
        // At x = 8 the group has moved by 4, so the layer's world x is 8: straight under the camera, at its design place.
        CameraAt(8f, 0f);
        Assert.Equal(4f, layer.Transform.LocalPosition.X, 4);
        Assert.Equal(8f, layer.Transform.Position.X, 4);
    }

    [Fact]
    public void SeparateAxesUseTheirOwnFactors()
    {
        // The shared factor is 0, so movement can come only from the separate ones: 8 × 0.25 = 2
        // and −4 × 0.75 = −3.
        var (root, group) = Root(0f);
        group.separateAxes = true;
        (group.factorX, group.factorY) = (0.25f, 0.75f);
        root.GameObject.SetActive(true);
        CameraAt(8f, -4f);
        Assert.Equal(new Vector3(2f, -3f, 0f), group.Transform.LocalPosition);
    }

    /// <summary>
    /// With a factor of 1 the group never moves relative to the camera, so no camera position
    /// centres the layer, and solving for one would divide by 1 − 1 = 0. From 1 upwards the offset
    /// is zero instead, and the layer moves plainly: 3 + 6 × 0.5 = 6 and 2 + 4 × 0.5 = 4.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void AGroupThatMovesWithTheCameraGivesItsLayersNoOffset(float factor)
    {
        var (root, group) = Root(factor);
        var layer = Child<ParallaxLayer>(group.GameObject, "Layer", new Vector3(3f, 2f, 0f));
        layer.factor = 0.5f;
        root.GameObject.SetActive(true);
        Assert.Equal(Vector2.Zero, layer.runtimeOffset);
        CameraAt(6f, 4f);
        Assert.Equal(new Vector3(6f * factor, 4f * factor, 0f), group.Transform.LocalPosition);
        Assert.Equal(new Vector3(6f, 4f, 0f), layer.Transform.LocalPosition);
        Assert.All([group.Transform.Position, layer.Transform.Position], p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
    }

    /// <summary>
    /// Whole periods are counted towards zero: 19.9 and −19.9 both give 0, while −20.1 gives −20.
    /// Rounding down would already move the layer at −19.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(19.9f, 0f)]
    [InlineData(20.1f, 20f)]
    [InlineData(39.9f, 20f)]
    [InlineData(40.1f, 40f)]
    [InlineData(-19.9f, 0f)]
    [InlineData(-20.1f, -20f)]
    public void ARepeatLayerJumpsByItsPeriodEachPeriodTheCameraClimbs(float cameraY, float expectedY)
    {
        // A group factor of 0 keeps the parent still, so the layer's local y shows its jumps
        // alone.
        var (root, group) = Root(0f);
        var layer = Child<ParallaxRepeatLayer>(group.GameObject, "Repeat", new Vector3(0f, 0f, 0f));
        layer.yRepeat = 20f;
        root.GameObject.SetActive(true);
        CameraAt(0f, cameraY);
        Assert.Equal(expectedY, layer.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void EnablingTheRootAgainTakesTheCurrentPositionsAsTheDesign()
    {
        var (root, group) = Root(0.5f, new Vector3(1f, 0f, 0f));
        var inactive = Child<ParallaxGroup>(root.GameObject, "Off", Vector3.Zero);
        inactive.GameObject.SetActive(false);
        root.GameObject.SetActive(true);
        // Enabling collects only active groups, so the one switched off beforehand is missing from
        // the list.
        Assert.Equal([group], root.groups);
        CameraAt(4f, 0f);
        Assert.Equal(3f, group.Transform.LocalPosition.X, 4);
        root.GameObject.SetActive(false);
        // The camera goes back to 0 while the root is off, and the group stays at 1 + 4 × 0.5 = 3.
        // Enabling again makes that 3 the design position, so a camera at 2 puts the group at 3 +
        // 1 = 4, and Reset returns it to 3, not to 1.
        CameraAt(0f, 0f);
        root.GameObject.SetActive(true);
        Assert.Equal(new Vector3(3f, 0f, 0f), group.designPosition);
        CameraAt(2f, 0f);
        Assert.Equal(4f, group.Transform.LocalPosition.X, 4);
        group.Reset();
        Assert.Equal(new Vector3(3f, 0f, 0f), group.Transform.LocalPosition);
    }
}
