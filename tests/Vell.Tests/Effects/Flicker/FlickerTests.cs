/*
 * Drives flickers frame by frame and compares their toggles, light intensities and sprite colours
 * with a schedule worked out in advance. The flickers are built disabled and given one frame to
 * start, so that Enable(true) marks time zero. Toggles are recorded through the DidFlicker event
 * with their game time, while lights and the electrocuted look are checked by reading the objects
 * themselves. Switching off is tested as well: it must leave the target in a known state at once,
 * whatever phase it was in.
 */
using Engine;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Xunit;

namespace Vell.Tests;

/// <summary>Flickers: the toggle schedule on game time, random periods, switching on and off; the light flickers
/// following the schedule, the electrocution look and its tint.</summary>
public sealed class FlickerTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    (FlickerGameObject Flicker, GameObject Target, List<(float Time, bool Visible)> Toggles) NewFlicker(Action<FlickerGameObject> setup)
    {
        var target = new GameObject("Target");
        var flicker = new GameObject("Flicker").AddComponent<FlickerGameObject>();
        flicker.FlickerObject = target;
        flicker.Enabled = false;
        setup(flicker);
        var toggles = new List<(float, bool)>();
        // The time is stored with each toggle, so tests can compare the moments themselves and not
        // merely count changes.
        flicker.DidFlicker += (_, visible) => toggles.Add((Time.GameTime, visible));
        host.Step();
        return (flicker, target, toggles);
    }

    [Fact]
    public void TogglesFollowTheVisibleAndInvisiblePeriodsFromTheScheduleNotFromTheFrames()
    {
        var (flicker, target, toggles) = NewFlicker(f => (f.VisibleTime, f.InvisibleTime) = (0.2f, 0.5f));
        float start = Time.GameTime;
        flicker.Enable(true);
        host.StepSeconds(2.05f);
        // The first toggle comes after 0.2 s and shows the target; from there it is visible for
        // 0.2 s and hidden for 0.5 s in turn. The next toggle would be due at 2.3 s, past the end
        // of the run, so the target ends hidden.
        float[] expected = [0.2f, 0.4f, 0.9f, 1.1f, 1.6f, 1.8f];
        Assert.Equal(expected.Length, toggles.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(i % 2 == 0, toggles[i].Visible);
            // Each toggle may come up to one frame late, but that lateness must not add up. If
            // every period were counted from the frame that noticed the last toggle, later entries
            // would drift out of this window.
            Assert.InRange(toggles[i].Time - start, expected[i], expected[i] + VellHost.FrameDelta + 1e-4f);
        }
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void RandomVisiblePeriodsStayInTheirRange()
    {
        var (flicker, _, toggles) = NewFlicker(f =>
        {
            (f.VisibleTime, f.InvisibleTime) = (0.2f, 0.05f);
            (f.randomVisibleTime, f.visibleTimeFrom, f.visibleTimeTo) = (true, 0.1f, 0.3f);
        });
        flicker.Enable(true);
        host.StepSeconds(8f);
        // Each toggle is paired with the one after it, and pairs that begin with a showing are
        // kept, so every span is one visible period. Even with the longest cycle of 0.35 s, 8 s
        // give over twenty of them.
        var visibleSpans = toggles.Zip(toggles.Skip(1)).Where(p => p.First.Visible).Select(p => p.Second.Time - p.First.Time).ToList();
        Assert.True(visibleSpans.Count > 10);
        Assert.All(visibleSpans, span => Assert.InRange(span, 0.1f - VellHost.FrameDelta, 0.3f + VellHost.FrameDelta));
        Assert.True(visibleSpans.Max() - visibleSpans.Min() > 0.05f, "the periods vary");
    }

    [Theory]
    [InlineData(Flicker.FlickerState.Visible, true)]
    [InlineData(Flicker.FlickerState.Invisible, false)]
    public void SwitchedOffTheTargetShowsTheDefaultStateAndSwitchingOnTwiceChangesNothing(Flicker.FlickerState state, bool shown)
    {
        var (flicker, target, toggles) = NewFlicker(f => (f.VisibleTime, f.InvisibleTime, f.defaultState) = (0.1f, 0.1f, state));
        flicker.Enable(true);
        host.StepSeconds(0.15f);
        Assert.Single(toggles);
        // The second Enable comes 0.15 s in, between the toggles due at 0.1 s and 0.2 s. At 0.22 s
        // there must be two toggles; a restarted schedule would not bring the second before about
        // 0.25 s.
        flicker.Enable(true);
        host.StepSeconds(0.07f);
        Assert.Equal(2, toggles.Count);
        flicker.Enable(false);
        // The default state is applied during the call, with no frame between, and it raises no
        // DidFlicker, since the count stays at 2.
        Assert.Equal(shown, target.ActiveSelf);
        host.StepSeconds(0.5f);
        Assert.Equal(2, toggles.Count);
    }

    public static TheoryData<bool> OneLightOrASet => new() { false, true };

    /// <summary>Intensity in the middle of each period of the 0.2 s / 0.5 s schedule, and after switching off.</summary>
    [Theory]
    [MemberData(nameof(OneLightOrASet))]
    public void LightFlickersTakeTheMaxIntensityWhileVisibleAndTheMinOtherwiseOnTheSchedule(bool set)
    {
        var lights = new[] { new GameObject("A").AddComponent<Light2D>(), new GameObject("B").AddComponent<Light2D>() };
        Flicker flicker;
        if (set)
        {
            var many = new GameObject("Lights").AddComponent<FlickerLights2D>();
            (many.lights, many.minIntensity, many.maxIntensity) = (lights, 0.25f, 2f);
            flicker = many;
        }
        else
        {
            var one = new GameObject("Light").AddComponent<FlickerLight2D>();
            (one.light2D, one.minIntensity, one.maxIntensity) = (lights[0], 0.25f, 2f);
            // In the single-light case the second light is a control: it is held at 0.25 and must
            // stay there.
            lights[1].Intensity = 0.25f;
            flicker = one;
        }
        (flicker.VisibleTime, flicker.InvisibleTime, flicker.Enabled) = (0.2f, 0.5f, false);
        host.Step();
        // The value 0.7 is neither the minimum nor the maximum, so the first sample proves that
        // enabling alone leaves the intensity untouched.
        foreach (var light in lights) light.Intensity = 0.7f;
        if (!set) lights[1].Intensity = 0.25f;
        flicker.Enable(true);
        float start = Time.GameTime;
        // time after enabling, intensity expected (untouched before the first toggle)
        (float At, float Intensity)[] samples = [(0.1f, 0.7f), (0.3f, 2f), (0.6f, 0.25f), (1f, 2f), (1.3f, 0.25f), (1.7f, 2f)];
        foreach (var (at, intensity) in samples)
        {
            // Each wait is worked out from the common start and not from the previous sample, so
            // frame rounding does not build up. The toggles fall at 0.2, 0.4, 0.9, 1.1 and 1.6 s,
            // and the samples lie well between them.
            host.StepSeconds(start + at - Time.GameTime);
            Assert.Equal(intensity, lights[0].Intensity);
            Assert.Equal(set ? intensity : 0.25f, lights[1].Intensity);
        }
        // The last sample, at 1.7 s, left the light at its maximum of 2, so the drop to 0.25 is
        // the work of switching off.
        flicker.Enable(false);
        Assert.Equal(0.25f, lights[0].Intensity);
        host.StepSeconds(1f);
        Assert.Equal(0.25f, lights[0].Intensity);

        if (flicker is FlickerLights2D group)
        {
            group.SetLightsEnabled(false);
            Assert.All(lights, l => Assert.False(l.Enabled));
            group.SetLightsIntensity(3f);
            Assert.All(lights, l => Assert.Equal(3f, l.Intensity));
        }
    }

    (Electrocuter Shock, GameObject Skeleton, SpriteRenderer Body, SpriteRenderer Visor) NewElectrocuted(Flicker.FlickerState state)
    {
        var root = new GameObject("Pilot");
        var body = new GameObject("Body").AddComponent<SpriteRenderer>();
        body.Transform.SetParent(root.Transform, false);
        body.Color = new Color(0.8f, 0.6f, 0.4f);
        var visor = new GameObject("Visor").AddComponent<SpriteRenderer>();
        // The visor hangs under the body, not directly under the root, so the tint has to reach
        // nested renderers too.
        visor.Transform.SetParent(body.Transform, false);
        visor.Color = new Color(0.2f, 0.9f, 1f, 0.5f);
        var skeleton = new GameObject("Skeleton");
        skeleton.Transform.SetParent(root.Transform, false);
        skeleton.SetActive(false);
        var shock = root.AddComponent<Electrocuter>();
        (shock.Tint, shock.Skeletton, shock.TintColor) = (root.AddComponent<Tint>(), skeleton, new Color(0.5f, 1f, 0.5f));
        (shock.VisibleTime, shock.InvisibleTime, shock.defaultState, shock.Enabled) = (0.1f, 0.1f, state, false);
        host.Step();
        return (shock, skeleton, body, visor);
    }

    [Theory]
    [InlineData(Flicker.FlickerState.Invisible)]
    [InlineData(Flicker.FlickerState.Visible)]
    public void TheElectrocutedLookFlashesTheSkeletonWithTheTintAndSwitchedOffEndsHiddenWithItsOwnColours(Flicker.FlickerState state)
    {
        var (shock, skeleton, body, visor) = NewElectrocuted(state);
        shock.Enable(true);
        bool tintedSeen = false, plainSeen = false;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            // This is the body's colour times the tint: 0.8 × 0.5, 0.6 × 1 and 0.4 × 0.5. The
            // visor's becomes (0.1, 0.9, 0.5) in the same way and keeps its alpha of 0.5.
            bool tinted = body.Color == new Color(0.4f, 0.6f, 0.2f);
            Assert.Equal(tinted, skeleton.ActiveSelf);
            Assert.Equal(tinted ? new Color(0.1f, 0.9f, 0.5f, 0.5f) : new Color(0.2f, 0.9f, 1f, 0.5f), visor.Color);
            if (!tinted) Assert.Equal(new Color(0.8f, 0.6f, 0.4f), body.Color);
            tintedSeen |= tinted;
            // The early frames are plain anyway, because the first toggle is due only after 0.1 s,
            // about 7 frames. Counting from the tenth frame means that a plain look is one the
            // flicker has returned to.
            plainSeen |= !tinted && i > 8;
        }
        Assert.True(tintedSeen && plainSeen, "it flashes on and off");
        while (!skeleton.ActiveSelf) host.Step();
        // The loop above waits until the skeleton is showing, so switching off has something to
        // undo. It must end hidden even when the default state is Visible.
        shock.Enable(false);
        Assert.False(skeleton.ActiveSelf);
        Assert.Equal(new Color(0.8f, 0.6f, 0.4f), body.Color);
        Assert.Equal(new Color(0.2f, 0.9f, 1f, 0.5f), visor.Color);
    }

    [Fact]
    public void ATintMultipliesEachSpritesStartColourWithoutCompoundingAndUnTintRestoresThem()
    {
        var (shock, _, body, visor) = NewElectrocuted(Flicker.FlickerState.Invisible);
        var tint = shock.Tint!;
        tint.SetTint(new Color(0.5f, 0.5f, 0.5f));
        // The second tint applies to the starting colours: 0.6 × 0.5 = 0.3 for the body's green.
        // Had it been applied on top of the first, the result would be 0.15.
        tint.SetTint(new Color(1f, 0.5f, 0f));
        Assert.Equal(new Color(0.8f, 0.3f, 0f), body.Color);
        Assert.Equal(new Color(0.2f, 0.45f, 0f, 0.5f), visor.Color);
        tint.UnTint();
        Assert.Equal(new Color(0.8f, 0.6f, 0.4f), body.Color);
        Assert.Equal(new Color(0.2f, 0.9f, 1f, 0.5f), visor.Color);
    }
}
