/*
 * Runs the projector and the screen-distorting sprite through real frames and reads back what they
 * write to their material. Driver builds either kind on a fresh object, and the tests then step
 * the game by hand and compare shader values with the driver's own fields. The material is read
 * only after at least one step. The burst test measures the lengths of quiets and bursts in
 * frames, while the others cover a driver without a renderer, the blinking beam and the remap of
 * an atlas sprite.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Vell.Tests;

/// <summary>The projector and the screen-distorting sprite: their glow, their beam and their bursts of jitter.</summary>
public sealed class DistortionDriverTests : IDisposable
{
    static readonly int strengthId = Shader.PropertyId("_DistortStrength");
    static readonly int offsetId = Shader.PropertyId("_DistortionOffset");
    static readonly int emissionId = Shader.PropertyId("_EmissiveIntensity");
    static readonly int beamId = Shader.PropertyId("_BeamIntensity");
    /// <summary>
    /// In an _ST vector X and Y scale the texture and Z and W offset it, so W is the beam's
    /// vertical scroll.
    /// </summary>
    static readonly int beamStId = Shader.PropertyId("_BeamTex_ST");
    static readonly int remapId = Shader.PropertyId("_BeamRemap");

    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each step is one fixed time step of 0.02 s, which lets the tests turn frame counts into
    /// seconds: 250 frames are 5 s.
    /// </summary>
    void Steps(int steps) => host.Game.Step(steps, Time.FixedDeltaTime);

    static Sprite Picture() => Sprite.Create(Texture2D.CreateSolid(16, 8, Color.White, "picture"));

    /// <summary>A driver of type <paramref name="kind"/> on a sprite renderer (or on nothing), enabled last.</summary>
    static EmissiveDistortDriver Driver(string kind, bool withRenderer = true, float interval = 0.4f)
    {
        var go = new GameObject(kind);
        // The object stays inactive while it is put together, so the driver first wakes with its
        // renderer and interval already set.
        go.SetActive(false);
        EmissiveDistortDriver driver = kind == "projector"
            ? go.AddComponent<ProjectorMaterial>()
            : go.AddComponent<SpriteEmissiveScreenDistortMaterial>();
        if (withRenderer)
        {
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.Sprite = Picture();
            driver.renderer = sprite;
        }
        driver.distortionInterval = interval;
        go.SetActive(true);
        return driver;
    }

    [Theory]
    [InlineData("projector", 0.9f, 1.0f)]
    [InlineData("screen", 1.5f, 2.0f)]
    public void BurstsOfJitterComeAfterRandomQuietsWithWholeOffsetsThatStepEveryTenthOfASecond(string kind, float minGlow, float maxGlow)
    {
        var driver = Driver(kind);
        int events = 0;
        float lastEvent = 0f;
        if (driver is ProjectorMaterial projector) projector.Distorting += s => { events++; lastEvent = s; };
        Steps(1);
        var material = driver.material!;
        Assert.NotNull(material);
        Assert.Same(material, driver.renderer!.SharedMaterial);

        var quiets = new List<int>();
        var bursts = new List<int>();
        // run counts the frames since the last change of state. Only a change stores it, so the
        // run still open when the loop ends is not judged.
        int run = 0, offsetSteps = 0;
        bool wasBursting = driver.Bursting;
        float lastOffset = material.GetFloat(offsetId);
        for (int frame = 0; frame < 250; frame++)
        {
            Steps(1);
            float strength = material.GetFloat(strengthId), offset = material.GetFloat(offsetId);
            Assert.Equal(MathF.Truncate(offset), offset);
            Assert.InRange(material.GetFloat(emissionId), minGlow - 1e-4f, maxGlow + 1e-4f);
            if (driver.Bursting)
            {
                Assert.InRange(MathF.Abs(strength), 0f, driver.maxDistortion);
                Assert.Equal(MathF.Truncate(driver.yOffset), offset);
                // The first frame of a burst is left out, because the offset before it is the
                // quiet's 0 and not a step of this burst.
                if (wasBursting)
                {
                    Assert.InRange(offset - lastOffset, 0f, 1f);
                    if (offset > lastOffset) offsetSteps++;
                }
            }
            else Assert.Equal((0f, 0f), (strength, offset));
            // wasBursting still names the state that has just ended, so its length goes to the
            // right list before the count restarts.
            if (driver.Bursting != wasBursting)
            {
                (wasBursting ? bursts : quiets).Add(run);
                run = 0;
            }
            run++;
            wasBursting = driver.Bursting;
            lastOffset = offset;
            // The last strength raised must match the material in quiet frames too, so a burst has
            // to end by raising 0.
            if (driver is ProjectorMaterial) Assert.Equal(strength, lastEvent);
        }
        // The longest cycle allowed below is 21 + 10 = 31 frames, so 250 frames hold at least 8
        // (248 frames).
        Assert.True(bursts.Count >= 8, $"{bursts.Count} bursts in 5 s");
        // A quiet lasts 0.2 to 0.4 s; a burst 0.2 s (its last frame sets everything back to 0).
        Assert.All(quiets.Skip(1), q => Assert.InRange(q, 10, 21));
        Assert.All(bursts, b => Assert.InRange(b, 9, 10));
        // 10 a second over 0.18 s of burst frames: one whole step per burst, sometimes two.
        Assert.InRange(offsetSteps, bursts.Count, 2 * bursts.Count);
        // A finished burst has at most 10 frames, so this count is reached only if events are also
        // raised outside those frames.
        if (driver is ProjectorMaterial) Assert.True(events > bursts.Count * 10);
    }

    [Theory]
    [InlineData("projector")]
    [InlineData("screen")]
    public void ADriverWithNothingToDrawTurnsItselfOff(string kind)
    {
        var idle = Driver(kind, withRenderer: false);
        // The second driver is the control: it differs only in having a renderer, and must stay
        // on.
        var shown = Driver(kind);
        Steps(2);
        Assert.False(idle.Enabled);
        Assert.True(shown.Enabled);
    }

    [Fact]
    public void TheProjectorsBeamShowsEveryOtherFrameAndScrollsAtASwingingSpeed()
    {
        // The long interval keeps bursts out of the 61 steps, about 1.2 s, that this test runs.
        var projector = (ProjectorMaterial)Driver("projector", interval: 100f);
        Steps(1);
        var material = projector.material!;
        Assert.False(material.IsKeywordEnabled(ProjectorMaterial.RemapBeamKeyword));
        var shown = new List<float>();
        float lastScroll = material.GetVector(beamStId).W;
        for (int i = 0; i < 60; i++)
        {
            Steps(1);
            shown.Add(material.GetFloat(beamId));
            float scroll = material.GetVector(beamStId).W;
            // The scroll per step, in units of beamSpeed, swings by 1 around 0.1, so the beam may
            // also run backwards.
            Assert.InRange((scroll - lastScroll) / projector.beamSpeed, -0.9f - 1e-3f, 1.1f + 1e-3f);
            lastScroll = scroll;
        }
        // Neighbouring frames of 0 and full intensity add up to one full intensity; two lit frames
        // in a row would give twice that, two dark ones 0.
        for (int i = 1; i < shown.Count; i++) Assert.Equal(projector._BeamIntensity, shown[i] + shown[i - 1]);
        Assert.NotEqual(0f, lastScroll);
    }

    [Fact]
    public void AProjectorOnAnImageRemapsTheBeamOverItsSpriteInTheAtlas()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        var go = new GameObject("Screen");
        go.SetActive(false);
        go.Transform.Parent = root.Transform;
        var image = go.AddComponent<Image>();
        var atlas = Texture2D.CreateSolid(32, 16, Color.White, "atlas");
        // The sprite covers 8 to 24 of 32 texels across and 4 to 12 of 16 up, so its UVs run from
        // 0.25 to 0.75 both ways.
        image.Sprite = Sprite.Create(atlas, new Rect(8, 4, 16, 8), new Vector2(0.5f, 0.5f));
        var projector = go.AddComponent<ProjectorMaterial>();
        projector.image = image;
        go.SetActive(true);
        Steps(2);

        var material = projector.material!;
        Assert.True(projector.Enabled);
        Assert.Same(material, image.Material);
        Assert.True(material.IsKeywordEnabled(ProjectorMaterial.RemapBeamKeyword));
        var remap = material.GetVector(remapId);
        // The remap subtracts X, Y and multiplies by Z, W. With an offset of 0.25 and a scale of
        // 2, 0.25 becomes 0 and 0.75 becomes 1.
        var corners = image.Sprite.Uv.Select(uv => (uv - new Vector2(remap.X, remap.Y)) * new Vector2(remap.Z, remap.W)).ToArray();
        foreach (var c in corners)
        {
            Assert.True(MathF.Abs(c.X) < 1e-4f || MathF.Abs(c.X - 1f) < 1e-4f, $"u {c.X}");
            Assert.True(MathF.Abs(c.Y) < 1e-4f || MathF.Abs(c.Y - 1f) < 1e-4f, $"v {c.Y}");
        }
        // Four different corners rule out a remap that squeezes the sprite onto an edge or a
        // point.
        Assert.Equal(4, corners.Distinct().Count());
    }
}
