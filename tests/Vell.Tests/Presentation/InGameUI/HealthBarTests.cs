/*
 * Checks health bars and a flickering torch light by writing a value and reading back what the
 * engine objects show. A bar takes everything from its Percentage: the fill, the visibility and
 * the hook that reports a change of visibility. The hook and the interface bar answer at once, so
 * those tests need no frames, while the sprite bar's fade and the light need the host to step.
 */
using Engine;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Engine.UI;
using Xunit;

namespace Vell.Tests;

/// <summary>Health bars hide at 0 and run their visibility hook only on a change; the torch light stays in its bounds.</summary>
public sealed class HealthBarTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Records each hook call after the base class has handled it, so a test can compare the whole
    /// sequence and not just the last state.
    /// </summary>
    public sealed class CountingBar : HealthBar
    {
        public readonly List<bool> Hooks = new();

        protected override void OnChangeVisibile(bool visible)
        {
            base.OnChangeVisibile(visible);
            Hooks.Add(visible);
        }
    }

    [Fact]
    public void TheVisibilityHookRunsOnTheFirstWriteAndOnEveryChangeOnly()
    {
        var bar = new GameObject("Bar").AddComponent<CountingBar>();
        // The first write counts as a change and records true. Going from 0.5 to 0.3 stays above 0
        // and records nothing.
        bar.Percentage = 0.5f;
        bar.Percentage = 0.3f;
        Assert.Equal([true], bar.Hooks);
        bar.Percentage = 0f;
        // The second 0 changes nothing, so the list gains a single false.
        bar.Percentage = 0f;
        Assert.Equal([true, false], bar.Hooks);
        bar.Percentage = 0.1f;
        Assert.Equal([true, false, true], bar.Hooks);
    }

    [Fact]
    public void TheDisplayBarFillsAndShowsItsIconWhileAboveZero()
    {
        var bar = new GameObject("Bar", typeof(RectTransform)).AddComponent<HealthBarUGUI>();
        bar.imageFill = bar.GameObject.AddComponent<Image>();
        bar.icon = new GameObject("Icon", typeof(RectTransform)).AddComponent<Image>();
        bar.Percentage = 0.4f;
        Assert.Equal((0.4f, true), (bar.imageFill.FillAmount, bar.icon.GameObject.ActiveSelf));
        bar.Percentage = 0f;
        Assert.False(bar.icon.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASpriteBarShrinksItsFillAndOnAnInactiveObjectChangesOnlyItsFlag()
    {
        var go = new GameObject("Enemy bar");
        // The object stays inactive until both renderers are assigned, so the bar has them by the
        // time it is activated.
        go.SetActive(false);
        var bar = go.AddComponent<HealthBarSprite>();
        bar.barBackground = new GameObject("Back").AddComponent<SpriteRenderer>();
        bar.barFill = new GameObject("Fill").AddComponent<SpriteRenderer>();
        bar.barFill.Size = new System.Numerics.Vector2(2f, 0.25f);
        go.SetActive(true);
        host.Step();
        bar.Percentage = 0.5f;
        // Only the width follows the percentage: half of 2 is 1, and the height of 0.25 stays.
        Assert.Equal(new System.Numerics.Vector2(1f, 0.25f), bar.barFill.Size);
        host.StepSeconds(0.25f);
        Assert.Equal(1f, bar.barFill.Color.A, 0.01f);
        go.SetActive(false);
        // On an inactive object the flag flips at once but no fade runs, so the fill keeps its
        // alpha of 1.
        bar.Percentage = 0f;
        Assert.False(bar.IsVisible);
        Assert.Equal(1f, bar.barFill.Color.A, 0.01f);
    }

    [Fact]
    public void ATorchLightIsAMeanOfItsDrawsWithinItsBoundsAndBlendsOutOnRealTime()
    {
        var go = new GameObject("Torch");
        var light = go.AddComponent<Light2D>();
        var flicker = go.AddComponent<FlickeringLight>();
        flicker.light = light;
        (flicker._minIntensity, flicker._maxIntensity, flicker._smoothing) = (0.5f, 1.5f, 5);
        host.Step();
        var seen = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            seen.Add(light.Intensity);
        }
        Assert.All(seen, v => Assert.InRange(v, 0.5f, 1.5f));
        Assert.True(seen.Max() - seen.Min() > 0.05f, "it flickers");
        // The bounds are 1 apart, and a mean of five draws rarely comes near either end, so the
        // spread over 200 frames stays below 0.9 while still passing 0.05.
        Assert.True(seen.Max() - seen.Min() < 0.9f, "smoothed over five draws");
        Assert.Equal(System.Numerics.Vector3.Zero, go.Transform.LocalPosition);
        // With game time stopped, a blend of one second can only finish on real time; 1.05 seconds
        // leave a small margin.
        Time.TimeScale = 0f;
        flicker.Blend(false, 1f);
        host.StepSeconds(1.05f);
        // The time scale is static, so it is restored before the assertions, where a failure would
        // otherwise leave it at 0 for later tests.
        Time.TimeScale = 1f;
        Assert.Equal(0f, light.Intensity);
        Assert.Equal(0f, flicker.BlendFactor);
    }
}
