/*
 * Checks camera conversions by projecting world points to pixels and viewport fractions and
 * undoing that, by casting rays back through pixels, and by copying one camera onto another. The
 * conversion tests get their camera from MakeCamera, which loads a one-camera scene and then
 * applies a custom matrix or a roll if the case asks for one; the copy test builds its own
 * two-camera scene. Expected pixels assume a 1920x1080 screen and a camera 10 units behind the
 * origin, so an orthographic size of 5 gives 1080 / 10 = 108 pixels per unit.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Xunit;

namespace Engine.Tests;

/// <summary>World, viewport and screen points and rays, through built and custom projections.</summary>
public class CameraConversionTests : RenderFixture
{
    /// <summary>
    /// A projection other than "ortho" starts as perspective, so "rotated" is a rolled perspective
    /// camera. The viewport goes in before the scene loads, while the matrix and the roll are set
    /// on the live camera, because DepthScaled needs the ViewRatio that results from that viewport.
    /// </summary>
    Camera MakeCamera(string projection, Rect? viewport = null)
    {
        var s = SceneBuilder.Create("Cam");
        Camera(s, configure: c =>
        {
            c.Orthographic = projection == "ortho";
            if (viewport is Rect r) c.Rect = r;
        });
        Game.LoadScene(s.Build());
        var cam = global::Engine.Rendering.Camera.Main!;
        if (projection == "custom") cam.ProjectionMatrix = DepthScaled(5f, 10f, 5f, cam.ViewRatio);
        if (projection == "rotated") cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        return cam;
    }

    /// <summary>
    /// An orthographic view that shrinks with depth, the way the game camera fakes parallax: a point d units in
    /// front is scaled by pivot / d, so the pivot plane is true size. Written by rows, column-vector convention.
    /// </summary>
    static Matrix4x4 DepthScaled(float size, float pivot, float depthFactor, float aspect) => new(
        pivot / (size * aspect), 0, 0, 0,
        0, pivot / size, 0, 0,
        0, 0, -1f / (100 * depthFactor), -0.5f,
        0, 0, -1, 0);

    [Theory]
    [InlineData("ortho", 0f, 0f, 0f)]
    [InlineData("ortho", 3.5f, -2f, 4f)]
    [InlineData("ortho", -8f, 4.5f, -3f)]
    [InlineData("perspective", 0f, 0f, 0f)]
    [InlineData("perspective", 2f, 1f, 5f)]
    [InlineData("perspective", -4f, -3f, -6f)]
    [InlineData("custom", 1f, 2f, 0f)]
    [InlineData("custom", -3f, 1.5f, 6f)]
    [InlineData("rotated", 2f, -1f, 0f)]
    public void WorldToScreenToWorldComesBack(string projection, float x, float y, float z)
    {
        // An off-centre viewport, pixels 480 to 1440 across and 108 to 972 up, makes a conversion
        // that ignores either the offset or the size miss.
        var cam = MakeCamera(projection, new Rect(0.25f, 0.1f, 0.5f, 0.8f));
        var world = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(world);
        // Screen Z is the distance in front of the camera, not a normalised depth, and the way
        // back needs it to undo the projection. The "rotated" roll is about the view axis, so it
        // leaves this depth at z + 10.
        Assert.Equal(z + 10, screen.Z, 3);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(z, back.Z, 3);
        var viewport = cam.WorldToViewportPoint(world);
        Assert.Equal(screen.X, cam.ViewportToScreenPoint(viewport).X, 2);
        var again = cam.ViewportToWorldPoint(viewport);
        Assert.Equal(x, again.X, 3);
        Assert.Equal(y, again.Y, 3);
    }

    [Theory]
    [InlineData("ortho", 2f, 1f, 0f, 1176f, 648f)]
    [InlineData("ortho", 2f, 1f, 20f, 1176f, 648f)]
    [InlineData("perspective", 0f, 0f, 30f, 960f, 540f)]
    // The custom matrix is used as given: at the pivot (10 in front) one unit is 1080 / 10 px, 5 units farther 2/3 of that.
    [InlineData("custom", 1f, 0f, 0f, 1068f, 540f)]
    [InlineData("custom", 1f, 0f, 5f, 1032f, 540f)]
    public void ScreenPointsComeFromTheProjectionInUse(string projection, float x, float y, float z, float sx, float sy)
    {
        var cam = MakeCamera(projection);
        var screen = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, screen.X, 1);
        Assert.Equal(sy, screen.Y, 1);
    }

    [Fact]
    public void RaysStartAtTheNearPlaneAndPassThroughTheScreenPoint()
    {
        var ortho = MakeCamera("ortho");
        // Pixel 1176 is 216 right of the centre and 648 is 108 above it, which at 108 pixels per
        // unit is the world point (2, 1).
        var ray = ortho.ScreenPointToRay(new Vector3(1176, 648, 0));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(2, 1, -10 + ortho.NearClipPlane), ray.Origin, new Vec3Tolerance(1e-3f));

        // The same camera turns to perspective here, so the variable's name no longer describes
        // it.
        ortho.Orthographic = false;
        var target = new Vector3(3, -2, 4);
        var screen = ortho.WorldToScreenPoint(target);
        ray = ortho.ScreenPointToRay(screen);
        // Walking the straight distance from origin to target lands on the target only if the
        // direction has unit length and the ray really passes through the point.
        var along = ray.GetPoint(Vector3.Distance(ray.Origin, target));
        Assert.Equal(target, along, new Vec3Tolerance(1e-2f));
        Assert.Equal(-10 + ortho.NearClipPlane, ray.Origin.Z, 2);
    }

    [Fact]
    public void ATargetTextureSetsTheOutputSizeAndTheViewRatio()
    {
        var cam = MakeCamera("ortho", new Rect(0, 0, 0.5f, 1));
        Assert.Equal(new RectInt(0, 0, 960, 1080), cam.PixelRect);
        // The viewport stays a fraction: half of 400 is 200 pixels wide, 200 / 100 gives the ratio
        // 2, and the world origin falls on the centre (100, 50).
        cam.TargetTexture = new RenderTexture(400, 100);
        Assert.Equal(new RectInt(0, 0, 200, 100), cam.PixelRect);
        Assert.Equal(2f, cam.ViewRatio);
        Assert.Equal(new Vector3(100, 50, 10), cam.WorldToScreenPoint(Vector3.Zero), new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void CopyFromTakesSettingsPoseAndLayer()
    {
        var s = SceneBuilder.Create("Copy");
        Camera(s, configure: c => { c.OrthographicSize = 3; c.Depth = 4; c.CullingMask = 5; c.BackgroundColor = Color.Red; c.Rect = new Rect(0, 0, 0.5f, 0.5f); })
            .At(1, 2, -7).Layer("Water");
        s.Object("Other").Add<Camera>();
        Game.LoadScene(s.Build());
        var source = Game.Find<Camera>("Main Camera")!;
        source.ProjectionMatrix = Matrix4x4.CreateScale(0.1f);
        var copy = Game.Find<Camera>("Other")!;
        // The matrix was set on the source after loading, so this also covers an override that is
        // not part of the scene data.
        copy.CopyFrom(source);
        Assert.Equal(source.ProjectionMatrix, copy.ProjectionMatrix);
        Assert.Equal((3f, 4f, 5, Color.Red), (copy.OrthographicSize, copy.Depth, (int)copy.CullingMask, copy.BackgroundColor));
        Assert.Equal(source.PixelRect, copy.PixelRect);
        Assert.Equal(new Vector3(1, 2, -7), copy.Transform.Position);
        Assert.Equal(source.GameObject.Layer, copy.GameObject.Layer);
    }

    sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within a tolerance cannot be grouped into consistent hashes, so a constant keeps
        /// the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
