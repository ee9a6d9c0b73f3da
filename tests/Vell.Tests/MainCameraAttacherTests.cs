/*
 * Checks that particle fields and fog are parented to a camera, placed at the right depth and
 * sized to its view. The first class builds a bare camera with two fields of known density and
 * compares box size and particle count with the view, before and after a zoom. The second starts a
 * real stage and checks the fog on its follow camera. Both read the expected size from the static
 * PixelPerfectCameraSize, so the game must be stepped before the size is read.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Testing;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>Particle fields and the noise fog put on a camera with the metrics and kept the size of its view.</summary>
public sealed class MainCameraAttacherTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes a box-shaped field whose count and area set its density: 100 particles in 10 × 5 are 2
    /// per square unit, 50 in 20 × 10 are 0.25.
    /// </summary>
    static ParticleSystem Field(Transform parent, string name, Vector2 box, int count)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var field = go.AddComponent<ParticleSystem>();
        field.Main.PlayOnAwake = false;
        field.Main.MaxParticles = count;
        field.Shape.ShapeType = ParticleShapeType.Box;
        field.Shape.BoxSize = new Vector3(box, 2f);
        return field;
    }

    (Camera Camera, MainCameraAttacher Attacher, ParticleSystem Local, ParticleSystem World) Build(float orthographicSize)
    {
        var cameraGo = new GameObject("Camera");
        cameraGo.Transform.Position = new Vector3(3f, 1f, -10f);
        var camera = cameraGo.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        cameraGo.AddComponent<PixelPerfectCameraSize>().Camera = camera;
        var root = new GameObject("Attacher");
        // The root stays inactive until the settings and the camera are assigned, so the attacher
        // does not start up with empty fields.
        root.SetActive(false);
        var attacher = root.AddComponent<MainCameraAttacher>();
        var local = Field(root.Transform, "Near", new Vector2(10f, 5f), 100);
        var world = Field(root.Transform, "Far", new Vector2(20f, 10f), 50);
        // The near field's Z is an offset from the camera, while the far one leaves LocalPosition
        // unset and so gives its Z in world space.
        attacher.settings = [new ParticleFieldSetting { ParticleField = local, Z = 4f, LocalPosition = true }, new ParticleFieldSetting { ParticleField = world, Z = 6f }];
        attacher.alternativeCamara = camera;
        root.SetActive(true);
        host.Step();
        return (camera, attacher, local, world);
    }

    [Fact]
    public void FieldsRideOnTheCameraAtTheirDepthsSizedToItsViewAtTheirDensity()
    {
        var (camera, attacher, local, world) = Build(5f);
        Assert.Same(camera.Transform, local.Transform.Parent);
        Assert.Same(camera.Transform, world.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 4f), local.Transform.LocalPosition);
        // A world depth: 6 in the world is 16 in front of the camera at z -10.
        Assert.Equal(new Vector3(0f, 0f, 16f), world.Transform.LocalPosition);
        // The attacher is disabled once the fields are in place, yet the zoom test still expects a
        // resize, so resizing must not rely on its running updates.
        Assert.False(attacher.Enabled);
        var view = PixelPerfectCameraSize.SizeExact;
        // The orthographic size is half the view's height, so 5 gives 10.
        Assert.Equal(10f, view.Y, 0.001f);
        Assert.Equal(new Vector3(view, 2f), local.Shape.BoxSize);
        Assert.Equal(new Vector3(view, 2f), world.Shape.BoxSize);
        float area = view.X * view.Y;
        // Density times view area, rounded half to even: at 2 per square unit an area of 150 would
        // need 300 particles.
        Assert.Equal((int)MathF.Round(100f / 50f * area, MidpointRounding.ToEven), local.Main.MaxParticles);
        Assert.Equal((int)MathF.Round(50f / 200f * area, MidpointRounding.ToEven), world.Main.MaxParticles);
        Assert.Equal(new[] { local, world }, attacher.ParticleFields);
    }

    [Fact]
    public void AZoomOfTheCameraResizesTheFieldsAndKeepsTheirDensity()
    {
        var (camera, _, local, _) = Build(5f);
        // Taken before the zoom, as the same field's count and box are changed by it.
        float density = local.Main.MaxParticles / (local.Shape.BoxSize.X * local.Shape.BoxSize.Y);
        camera.OrthographicSize = 10f;
        host.Step(2);
        var view = PixelPerfectCameraSize.SizeExact;
        Assert.Equal(20f, view.Y, 0.001f);
        Assert.Equal(view.Y, local.Shape.BoxSize.Y, 0.001f);
        // The count is a whole number, so the density can only be kept approximately.
        Assert.Equal(density, local.Main.MaxParticles / (view.X * view.Y), 0.05f);
    }
}

/// <summary>The stage's air: the fog rides on the stage camera once the game is ready.</summary>
public sealed class StageCameraAirTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-air");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void TheStageCameraCarriesTheFogSizedToItsView()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"));
        // Waits for the stage's controller for at most 300 frames; the five steps after it give
        // the attacher time to finish.
        for (int i = 0; i < 300 && MainController.Game == null; i++) game.Step();
        game.Step(5);
        var follow = MainController.Game!.CharacterFollowCamera!;
        // Inactive objects are searched too, and exactly one attacher may exist.
        var attacher = Assert.Single(game.FindAll<MainCameraAttacher>(includeInactive: true));
        Assert.False(attacher.Enabled);
        Assert.Same(follow.Transform, attacher.Noise!.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 9f), attacher.Noise.Transform.LocalPosition);
        var view = PixelPerfectCameraSize.SizeExact;
        Assert.True(view.Y > 0f);
        // The fog is fitted through its transform's scale, unlike the particle fields, which are
        // fitted through their box.
        Assert.Equal(view.X, attacher.Noise.Transform.LocalScale.X, 0.001f);
        Assert.Equal(view.Y, attacher.Noise.Transform.LocalScale.Y, 0.001f);
    }
}
