/*
 * Checks when a flicker toggles its target and what the target shows once switched off. NewFlicker
 * returns a flicker that is still off, with a list that DidFlicker fills with game time and
 * visibility; tests then call Enable and advance the host.
 */
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>Flickers: the toggle schedule on game time, random periods, switching on and off.</summary>
public sealed class FlickerTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    (FlickerGameObject Flicker, GameObject Target, List<(float Time, bool Visible)> Toggles) NewFlicker(Action<FlickerGameObject> setup)
    {
        var target = new GameObject("Target");
        var flicker = new GameObject("Flicker").AddComponent<FlickerGameObject>();
        flicker.FlickerObject = target;
        // Kept off through setup and the first step, so the schedule starts only when a test calls
        // Enable.
        flicker.Enabled = false;
        setup(flicker);
        var toggles = new List<(float, bool)>();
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
        // The first toggle comes after one visible period, at 0.2; then 0.2 s shown and 0.5 s
        // hidden alternate. The next would be at 2.3, beyond the 2.05 s run. Each may be at most
        // about a frame late, even the last, so lateness must not add up.
        float[] expected = [0.2f, 0.4f, 0.9f, 1.1f, 1.6f, 1.8f];
        Assert.Equal(expected.Length, toggles.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(i % 2 == 0, toggles[i].Visible);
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
        // Pairs each toggle with its successor and keeps the pairs that begin with showing, which
        // leaves only the visible spans.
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
        // Toggles are due at 0.1 and 0.2. Had this second call restarted the schedule, the next
        // would come at about 0.25, after the check at 0.22.
        flicker.Enable(true);
        host.StepSeconds(0.07f);
        Assert.Equal(2, toggles.Count);
        flicker.Enable(false);
        Assert.Equal(shown, target.ActiveSelf);
        host.StepSeconds(0.5f);
        // Still two: going to the default state raises no DidFlicker, and no further toggle
        // follows.
        Assert.Equal(2, toggles.Count);
    }
}
