/*
 * Checks a boost trail drawn from a cache of prebuilt images, along with the rumble that goes with
 * it. Each test fills the cache through MakeTrail, calls Enable with a duration and a vibration
 * flag, then steps frames and looks at which images are in use. Haptics.Backend is static, so a
 * recording backend is put there for the length of a test and the previous one is put back on
 * disposal.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Xunit;

namespace Vell.Tests;

/// <summary>The boost's after-images: the row's stretch and collapse against real time, its spacing and fade, and the rumble.</summary>
public sealed class TrailTests : IDisposable
{
    readonly VellHost host = new();
    readonly NullHaptics haptics = new();
    /// <summary>
    /// The field is initialised before the constructor replaces the backend, so it holds the one to
    /// restore.
    /// </summary>
    readonly IHapticsBackend before = Haptics.Backend;

    public TrailTests() => Haptics.Backend = haptics;

    public void Dispose()
    {
        Haptics.Backend = before;
        host.Dispose();
    }

    /// <summary>A trail of <paramref name="count"/> images with no capture camera; the trail's own place stands in for the pilot.</summary>
    Trail MakeTrail(int count)
    {
        var image = new GameObject("TrailImage");
        image.AddComponent<MeshFilter>();
        var renderer = image.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find("Custom/SpriteColorize")!);
        image.AddComponent<TrailParticle>().Renderer = renderer;
        // The prototype is made inactive before it becomes the prefab, so it is not itself drawn
        // as an extra image.
        image.SetActive(false);
        var go = new GameObject("Trail");
        var trail = go.AddComponent<Trail>();
        trail.Prefab = image.GetComponent<TrailParticle>();
        trail.PrefillSize = count;
        host.Step();
        // Warmup comes after the prefab and the size are set and the trail has had a frame; it
        // fills the cache, which the tests then expect to hold exactly the requested count.
        trail.Warmup();
        host.Step();
        return trail;
    }

    /// <summary>
    /// Waits on unscaled time, the clock the trail is measured against. The slack of 0.0001 s keeps
    /// a rounding error from costing an extra frame.
    /// </summary>
    void StepFor(float seconds)
    {
        float from = Time.UnscaledTime;
        while (Time.UnscaledTime - from < seconds - 1e-4f) host.Step();
    }

    /// <summary>
    /// The row stretches until 0.5 s and has collapsed by 0.6 s. The samples fall at about 0.45,
    /// 0.55 and 0.65 s, one in each stage, leaving roughly 0.05 s for frame rounding.
    /// </summary>
    [Fact]
    public void ABoostStretchesTheRowForHalfASecondThenCollapsesItInATenthAndPutsEveryImageBack()
    {
        var trail = MakeTrail(8);
        Assert.Empty(trail.InUse);
        Assert.Equal(8, trail.CurrentlyInCache);
        trail.Enable(Character.BoostTrailDuration, true);
        Assert.Equal(8, trail.InUse.Count);
        StepFor(0.45f);
        Assert.True(trail.Showing, "still stretched at 0.45 s");
        StepFor(0.1f);
        Assert.True(trail.Showing, "collapsing at 0.55 s");
        StepFor(0.1f);
        Assert.False(trail.Showing);
        Assert.Equal(8, trail.CurrentlyInCache);
        Assert.All(trail.CachedGameObjects, p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void AnEnableOfNothingShowsNothingAndStopsTheRumble()
    {
        var trail = MakeTrail(6);
        trail.Enable(0f, false);
        Assert.False(trail.Showing);
        Assert.Equal(6, trail.CurrentlyInCache);
        // No frame is run after Enable, so the images must be back and the stop sent within the
        // call itself.
        Assert.Equal("Stop", haptics.Calls[^1].Kind);
    }

    [Fact]
    public void TenImagesFiveUnitsFromTheStartStandHalfAUnitApartNearestOnTopAndFadingAlongTheRow()
    {
        var trail = MakeTrail(10);
        trail.Enable(Character.BoostTrailDuration, false);
        trail.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step();
        var images = trail.InUse;
        Assert.Equal(new Vector2(5f, 0f), new Vector2(images[0].Transform.Position.X, images[0].Transform.Position.Y));
        // The distance of 5 units is split among 10 images, so they stand at 5, 4.5 and so on down
        // to 0.5. The sorting order falls by one for each image, from 100 to 91.
        for (int i = 1; i < images.Count; i++)
            Assert.Equal(0.5f, images[i - 1].Transform.Position.X - images[i].Transform.Position.X, 3);
        Assert.Equal(100, images[0].Renderer!.SortingOrder);
        Assert.Equal(91, images[9].Renderer!.SortingOrder);
        float first = trail.ColorByPosition(0, 0.1f, 1f).A, last = trail.ColorByPosition(9, 0.1f, 1f).A;
        Assert.True(first > last, $"alpha {first} at the pilot, {last} at the far end");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRumbleEndsWhenTheRowHasCollapsedAlsoWithoutVibration(bool vibrate)
    {
        var trail = MakeTrail(4);
        // Haptic calls made during set-up are skipped by counting from here.
        int mark = haptics.Calls.Count;
        trail.Enable(Character.BoostTrailDuration, vibrate);
        StepFor(0.3f);
        Assert.Equal(vibrate, haptics.Calls.Skip(mark).Any(c => c.Kind == "Rumble"));
        // By now 0.7 s have passed, beyond the 0.6 s that stretch and collapse take together.
        StepFor(0.4f);
        Assert.Equal("Stop", haptics.Calls[^1].Kind);
    }
}
