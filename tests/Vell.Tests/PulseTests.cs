/*
 * Steps pulse components frame by frame, mostly at 0.02 s a frame, and checks the values they give
 * out. RecordingPulse keeps each value in order, so that PulseTests can look at the sequence by
 * index, while PulseKicker restarts a pulse from inside the frame loop for the allocation test.
 * Sprite, material and alpha pulses are judged by the colours or the material they change.
 * DistancePulseSpriteTests runs on a PilotRig, because its sprites react to the pilot's position,
 * and also reads the static list that holds them.
 */
using Engine;
using Engine.Rendering;
using Xunit;

namespace Vell.Tests;

/// <summary>Keeps every value a pulse shows.</summary>
public sealed class RecordingPulse : Pulse
{
    /// <summary>
    /// The newest value is at the end. Tests note Count before an action, then use it either to
    /// show that nothing was added or as the index of the first value that followed.
    /// </summary>
    public readonly List<float> Values = new();

    public override void UpdatePulse(float value) => Values.Add(value);
}

/// <summary>Starts the pulse beside it every <see cref="Every"/> frames (never at 0).</summary>
public sealed class PulseKicker : Behaviour
{
    public int Every;
    public int Starts;
    int frames;

    protected override void Update()
    {
        // The test for 0 comes first and short-circuits, so the remainder is never taken by zero
        // and idle frames are not counted. With Every = 7 the pulse starts on frames 7, 14, 21 and
        // so on.
        if (Every <= 0 || ++frames % Every != 0) return;
        GetComponent<Pulse>()!.StartPulse();
        Starts++;
    }
}

/// <summary>The pulse clock: rise and fall, ramps, repeats, restarts and pauses, on real time.</summary>
public sealed class PulseTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose()
    {
        // TimeScale is static and one test sets it to 0. Without this reset, whatever runs next
        // would inherit a stopped game.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    /// <summary>
    /// At 0.02 s a frame, 50 frames make one second; the frame counts in these tests follow from
    /// that.
    /// </summary>
    void Frames(int frames) => host.Game.Step(frames, 0.02f);

    static RecordingPulse Pulse(bool manual = true, bool linear = false, bool reverse = false, bool restart = false)
    {
        var go = new GameObject("Pulse");
        // The object stays inactive while the pulse is added and its options are set, so that the
        // pulse becomes active with its final settings and not with the defaults.
        go.SetActive(false);
        var pulse = go.AddComponent<RecordingPulse>();
        (pulse.Manual, pulse.linear, pulse.reverse, pulse.canRestartEarly) = (manual, linear, reverse, restart);
        go.SetActive(true);
        return pulse;
    }

    [Fact]
    public void ARepeatingPulseRunsOneSecondRestsFiveAndRunsAgainEvenWhileTheGameStands()
    {
        // Scaled time stands still from here on, so any progress of the pulse has to come from
        // real time.
        Time.TimeScale = 0f;
        var pulse = Pulse(manual: false);
        Assert.True(pulse.pulsating);
        Frames(50);
        Assert.False(pulse.pulsating, "one pulse lasts 1 s");
        Assert.Equal(1f, pulse.Values.Max());
        Assert.Equal(0f, pulse.Values[^1]);
        int sent = pulse.Values.Count;
        // 245 frames are 4.9 s of rest, in which no value may be sent. The next 10 frames carry
        // the clock to 5.1 s, past the five-second interval.
        Frames(245);
        Assert.Equal(sent, pulse.Values.Count);
        Frames(10);
        Assert.True(pulse.pulsating, "again after 5 s");
    }

    [Theory]
    // restart early, value when restarted, first value of the restart (the falling half from 60 % for 0.8)
    [InlineData(true, 0.8f, 0.4f)]
    [InlineData(true, 0.3f, 0.6f)]
    [InlineData(false, 0.8f, -1f)]
    public void ARestartDuringAPulseContinuesFromItsValueOrIsIgnored(bool restart, float at, float first)
    {
        var pulse = Pulse(restart: restart);
        pulse.StartPulse();
        while (pulse.Values[^1] < at - 0.001f || (at < 0.5f && pulse.Values.Count > 30)) Frames(1);
        // The loop only gets near the wanted point, so the exact value is written in. A value of
        // 0.8 lies in the falling half, (0.8 − 0.5) × 2 = 60 % through, which shows 1 − 0.6 = 0.4.
        // A value of 0.3 lies in the rising half and shows 0.3 × 2 = 0.6.
        pulse.currentInterp = at;
        int before = pulse.Values.Count;
        // StartPulse sends its first value at once, so it can be read without running a frame. The
        // −1 in the last case stands for no value at all, as the restart is ignored.
        pulse.StartPulse();
        if (first < 0f) Assert.Equal(before, pulse.Values.Count);
        else Assert.Equal(first, pulse.Values[before], 0.001f);
    }

    [Fact]
    public void AManualPulseStartedTwiceRunsOnceAndAPauseMidwayStartsAFreshOne()
    {
        var pulse = Pulse();
        pulse.StartPulse();
        pulse.StartPulse();
        Frames(60);
        // A single pulse touches exactly 1 once. A second start that was queued or had begun anew
        // would bring a second peak within these 60 frames or leave the pulse running.
        Assert.Equal(1, pulse.Values.Count(v => v == 1f));
        Assert.False(pulse.pulsating);
        pulse.StartPulse();
        Frames(10);
        pulse.Pause(true);
        Assert.False(pulse.pulsating);
        // This count serves twice: it shows that the paused pulse sends nothing for 20 frames, and
        // it is the index of the first value after the pause ends.
        int count = pulse.Values.Count;
        Frames(20);
        Assert.Equal(count, pulse.Values.Count);
        float stoppedAt = pulse.Values[^1];
        pulse.Pause(false);
        Assert.True(pulse.pulsating);
        // The rise starts again at twice the kept value's share of its half (0.4 kept: 80 % up), then runs to its end.
        Assert.True(stoppedAt < 0.5f);
        Assert.Equal(2f * stoppedAt, pulse.Values[count], 0.001f);
        Frames(60);
        Assert.False(pulse.pulsating);
        Assert.Equal(0f, pulse.Values[^1]);
    }

    [Theory]
    [InlineData(false, 0f, 1f)]
    [InlineData(true, 1f, 0f)]
    public void ALinearPulseRampsOnceUpOrDown(bool reverse, float first, float last)
    {
        var pulse = Pulse(linear: true, reverse: reverse);
        pulse.StartPulse();
        Frames(60);
        Assert.Equal(first, pulse.Values[0]);
        Assert.Equal(last, pulse.Values[^1]);
        // One second at 0.02 s gives 50 frames plus the value sent at the start, so 51; the range
        // leaves one either way for rounding. The other 10 frames must add nothing.
        Assert.InRange(pulse.Values.Count, 50, 52);
    }

    [Fact]
    public void ASpritePulseClampsItsValueAndCanStartPartWayToItsTarget()
    {
        var go = new GameObject("Sprite");
        go.SetActive(false);
        var sprite = go.AddComponent<SpriteRenderer>();
        // From black to a white target the red channel equals the pulse value, so reading R is
        // enough.
        sprite.Color = new Color(0f, 0f, 0f, 1f);
        var pulse = go.AddComponent<SpritePulse>();
        (pulse.SpriteRenderer, pulse.Manual, pulse.targetColor) = (sprite, true, new Color(1f, 1f, 1f, 1f));
        go.SetActive(true);
        pulse.UpdatePulse(2f);
        Assert.Equal(1f, sprite.Color.R, 0.001f);
        pulse.UpdatePulse(-1f);
        Assert.Equal(0f, sprite.Color.R, 0.001f);
        // The start colour moves half way to the target, so a value of 0 now shows 0.5 instead of
        // black.
        pulse.LerpStartColor(0.5f);
        pulse.UpdatePulse(0f);
        Assert.Equal(0.5f, sprite.Color.R, 0.001f);
    }

    [Fact]
    public void AMaterialPulseIgnoresValuesUntilItsMaterialIsSetUpThenDrivesOneMaterialSharedByEveryRenderer()
    {
        var go = new GameObject("Flashing");
        go.SetActive(false);
        var shader = Shader.Find("Custom/SpriteColorize")!;
        var first = go.AddComponent<SpriteRenderer>();
        first.SharedMaterial = new Material(shader);
        var second = new GameObject("Second").AddComponent<SpriteRenderer>();
        var pulse = go.AddComponent<MaterialPulse>();
        pulse.Manual = true;
        pulse.renderers = [first, second];
        pulse.materialProperty = "_ColorizeIntensity";
        // The curve halves the value: 1 becomes 0.5, and 0.5, midway between the keys, becomes
        // 0.25.
        pulse.valueRemap = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0.5f));
        go.SetActive(true);
        // Two frames are 0.04 s, short of the set-up delay of 0.1 s, so the value sent next has no
        // material to go to. Six more bring the clock to 0.16 s.
        Frames(2);
        pulse.UpdatePulse(1f);
        Assert.Null(pulse.Material);
        // Set up 0.1 s after the first frame.
        Frames(6);
        var material = pulse.Material!;
        // Both renderers must hold the same instance, so that one write to the property reaches
        // them both.
        Assert.Same(material, first.SharedMaterial);
        Assert.Same(material, second.SharedMaterial);
        pulse.UpdatePulse(1f);
        Assert.Equal(0.5f, material.GetFloat("_ColorizeIntensity"), 3);
        pulse.UpdatePulse(0.5f);
        Assert.Equal(0.25f, material.GetFloat("_ColorizeIntensity"), 3);
    }

    [Theory]
    [InlineData(DamageType.Poison, 0f)]
    [InlineData(DamageType.Default, 1f)]
    public void AnAlphaPulseFlashesInTheDamagesColourFadesOutInHalfASecondAndIgnoresASecondHitMeanwhile(DamageType kind, float red)
    {
        var sprites = new[] { new GameObject("A").AddComponent<SpriteRenderer>(), new GameObject("B").AddComponent<SpriteRenderer>() };
        var pulse = sprites[0].GameObject.AddComponent<SpriteRendererAlphaPulse>();
        pulse.renderers = sprites;
        Frames(1);
        pulse.DamagePulse(kind);
        // After 0.12 s of a 0.5 s fade, an even fall would stand at 0.76; the range below allows
        // for other curves.
        Frames(6);
        Assert.All(sprites, s => Assert.Equal(red, s.Color.R, 3));
        Assert.All(sprites, s => Assert.InRange(s.Color.A, 0.6f, 0.9f));
        // The second hit is of the other kind, so accepting it would change the red channel.
        pulse.DamagePulse(kind == DamageType.Poison ? DamageType.Default : DamageType.Poison);
        Frames(2);
        Assert.All(sprites, s => Assert.Equal(red, s.Color.R, 3));
        // This makes 28 frames, 0.56 s since the first hit. A fade restarted by the second hit at
        // 0.12 s would last until 0.62 s and still be visible.
        Frames(20);
        Assert.False(pulse.pulsing);
        Assert.All(sprites, s => Assert.Equal(0f, s.Color.A, 3));
    }

    [Theory]
    // linear, restarted by hand every 7 frames
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void PulsesRepeatingOrRestartedAllocateNothingFrameByFrame(bool linear, bool restarted)
    {
        var go = new GameObject("Pulse");
        go.SetActive(false);
        var pulse = go.AddComponent<Pulse>();
        (pulse.Manual, pulse.linear, pulse.canRestartEarly) = (restarted, linear, true);
        (pulse.pulseDuration, pulse.pulseInterval) = (0.1f, 0.06f);
        go.SetActive(true);
        var kick = go.AddComponent<PulseKicker>();
        kick.Every = restarted ? 7 : 0;
        // These frames run before measuring, so one-time allocations at the start do not count. A
        // pulse of 0.1 s and a rest of 0.06 s make a cycle of about 8 frames, so several cycles
        // fit in.
        Frames(30);
        Assert.Equal(0, host.AllocatedOver(60));
        // The first 30 frames give only 4 starts at one in 7, so reaching 8 shows that restarts
        // went on while allocations were measured.
        Assert.True(kick.Starts >= (restarted ? 8 : 0));
    }
}

/// <summary>Sprites that brighten as the pilot comes near, updated together from the game controller.</summary>
public sealed class DistancePulseSpriteTests : IDisposable
{
    readonly PilotRig rig = new();

    public void Dispose() => rig.Dispose();

    DistancePulseSprite Sprite(float x)
    {
        var go = new GameObject("Twinkle");
        go.Transform.Position = new System.Numerics.Vector3(x, 0f, 0f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Color = new Color(0f, 0f, 0f, 1f);
        var sprite = go.AddComponent<DistancePulseSprite>();
        sprite.SpriteRenderer = renderer;
        return sprite;
    }

    /// <summary>
    /// The three cases fit 0.5 × (1 − distance / 20): at 5 units that is 0.5 × 0.75 = 0.375, at 0
    /// it is 0.5, and at 20 nothing is left.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.375f)]
    [InlineData(0f, 0.5f)]
    [InlineData(20f, 0f)]
    public void NearnessBrightensTheSpriteHalfWayAtMost(float distance, float v)
    {
        // With the pilot at the origin, a sprite's x is its distance from him.
        rig.Body.Position = System.Numerics.Vector2.Zero;
        var sprite = Sprite(distance);
        rig.Steps(3);
        Assert.Equal(v, sprite.SpriteRenderer!.Color.R, 0.01f);
    }

    [Fact]
    public void ASpriteBeyondSixtyUnitsIsLeftAloneAndADestroyedOneLeavesTheList()
    {
        rig.Body.Position = System.Numerics.Vector2.Zero;
        var far = Sprite(61f);
        // An update at this distance would bring the red down to 0, so a remaining 0.2 shows that
        // the sprite was skipped.
        far.SpriteRenderer!.Color = new Color(0.2f, 0f, 0f, 1f);
        var gone = Sprite(2f);
        rig.Steps(2);
        Assert.Equal(0.2f, far.SpriteRenderer.Color.R, 0.001f);
        // The far sprite is in the list too: distance only keeps it from being updated, while
        // destruction takes a sprite out.
        Assert.Equal(2, DistancePulseSprite.sprites.Count);
        EngineObject.Destroy(gone.GameObject);
        rig.Steps(2);
        Assert.Single(DistancePulseSprite.sprites);
    }
}
