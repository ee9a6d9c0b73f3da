/*
 * Drives effect components frame by frame through the host, then reads sprites, lights, transforms
 * and call counters. A test builds its objects in code, fills in the fields and steps the host,
 * because the effects advance with the host's frames. The clock is shared static state: one test
 * stops Time.TimeScale, so StepTo measures Time.UnscaledTime and Dispose restores the scale.
 * CountingFade and LavaStub take the places of the sound and of the lava's damage code, so the
 * lava test can count starts and stops from real physics contacts.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The small effect components: fades, the flare, the glow, the shake and the sprite swaps, against their timings.</summary>
public sealed class SmallEffectTests : IDisposable
{
    readonly VellHost host = new();
    /// <summary>
    /// Loops below turn seconds into frame counts with this number, so it has to agree with the
    /// frame length the host steps by.
    /// </summary>
    const int FramesPerSecond = 64;

    /// <summary>
    /// Time.TimeScale is static and would outlive the test that sets it to 0, leaving later tests
    /// with a stopped clock.
    /// </summary>
    public void Dispose()
    {
        Time.TimeScale = 1f;
        host.Dispose();
    }

    /// <summary>Steps until <paramref name="seconds"/> of unscaled time have passed since the effect started.</summary>
    void StepTo(float startedAt, float seconds)
    {
        while (Time.UnscaledTime - startedAt < seconds - 1e-4f) host.Step();
    }

    /// <summary>
    /// The fade runs from 2 s to 3 s, so at 2.5 s alpha is 1 - 0.5 / 1 = 0.5 and at 2.95 s it is
    /// 0.05. Fading out ends with the object inactive. Fading in hides the renderer until 2 s, with
    /// alpha still 1 at 1.9 s, and ends visible with the object active.
    /// </summary>
    [Theory]
    // blendIn, time (s), alpha, object active, renderer enabled
    [InlineData(false, 1.9f, 1f, true, true)]
    [InlineData(false, 2.5f, 0.5f, true, true)]
    [InlineData(false, 2.95f, 0.05f, true, true)]
    [InlineData(false, 3.1f, 0f, false, true)]
    [InlineData(true, 1.9f, 1f, true, false)]
    [InlineData(true, 2.5f, 0.5f, true, true)]
    [InlineData(true, 3.1f, 1f, true, true)]
    public void ABlendFadesBetweenTwoAndThreeSecondsOfRealTimeEvenWhileTimeStandsStill(bool blendIn, float seconds, float alpha, bool active, bool enabled)
    {
        // With scaled time at a standstill, a fade that counted scaled seconds would stay at its
        // first alpha and fail the later rows.
        Time.TimeScale = 0f;
        var go = new GameObject("Fading");
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1f, 0.5f, 0.25f, 1f);
        var blend = go.AddComponent<BlendOut>();
        blend.spriteRenderer = sprite;
        blend.blendOutAfter = 2f;
        blend.blendOutDuration = 1f;
        blend.blendIn = blendIn;
        // One frame lets the component start before the origin of the timing is read. The origin
        // can thus be a frame off, which the 0.03 tolerance on alpha absorbs: 1/64 s of a
        // one-second fade is about 0.016.
        host.Step();
        float started = Time.UnscaledTime;
        StepTo(started, seconds);
        Assert.Equal(active, go.ActiveSelf);
        Assert.Equal(enabled, sprite.Enabled);
        Assert.Equal(alpha, sprite.Color.A, 0.03f);
        // Green keeps its 0.5, so the fade writes alpha alone and leaves the tint.
        Assert.Equal(0.5f, sprite.Color.G);
    }

    [Fact]
    public void ABlendFromAStartAlphaSetsEveryTargetFirstAndWaitsWhenNotOnAwake()
    {
        var go = new GameObject("Gib");
        var sprites = new[] { go.AddComponent<SpriteRenderer>(), new GameObject("Part").AddComponent<SpriteRenderer>() };
        var blend = go.AddComponent<BlendOut>();
        // One sprite goes into the list and the other into the single field, to show that Blend
        // merges them: afterwards the list holds both, with the single one at index 0.
        blend.spriteRenderers.Add(sprites[1]);
        blend.spriteRenderer = sprites[0];
        blend.blendOnAwake = false;
        blend.blendOutAfter = 0.5f;
        blend.blendOutDuration = 0.5f;
        // These 64 frames cover the whole 0.5 + 0.5 s schedule, so an object still active and
        // opaque shows that nothing ran before Blend was called.
        host.Step(FramesPerSecond);
        Assert.True(go.ActiveSelf);
        Assert.Equal(1f, sprites[0].Color.A);
        blend.Blend(0.4f);
        // No frame is stepped after Blend, so both alphas must be set inside the call itself.
        Assert.Equal([0.4f, 0.4f], sprites.Select(s => s.Color.A));
        Assert.Equal(2, blend.spriteRenderers.Count);
        Assert.Same(sprites[0], blend.spriteRenderers[0]);
        host.StepSeconds(1.1f);
        Assert.False(go.ActiveSelf);
    }

    static Light2D Light(float intensity, float outerRadius)
    {
        var light = new GameObject("Light").AddComponent<Light2D>();
        light.Intensity = intensity;
        light.PointLightOuterRadius = outerRadius;
        return light;
    }

    /// <summary>
    /// The expected values follow t squared over a duration of 1 s, which the test leaves at its
    /// default. At 0.5 s the intensity fraction is 1 - 0.25 = 0.75 and the radius is 6 - 4 * 0.25 =
    /// 5; at 0.75 s they are 1 - 0.5625 = 0.4375 and 6 - 2.25 = 3.75.
    /// </summary>
    [Theory]
    // time (s), intensity fraction, radius, active
    [InlineData(0.25f, 0.9375f, 5.75f, true)]
    [InlineData(0.5f, 0.75f, 5f, true)]
    [InlineData(0.75f, 0.4375f, 3.75f, true)]
    [InlineData(1.05f, 0f, 2f, false)]
    public void AFlareShrinksAndDimsAlongTheSquareOfItsTime(float seconds, float intensity, float radius, bool active)
    {
        var light = Light(2f, 6f);
        // The object is inactive while the flare is added and given its light and target radius,
        // so it begins only at SetActive(true), with its fields in place.
        light.GameObject.SetActive(false);
        var flare = light.GameObject.AddComponent<FlareSplotion>();
        flare.Flare = light;
        flare.targetOuterRadius = 2f;
        light.GameObject.SetActive(true);
        host.StepSeconds(seconds);
        Assert.Equal(active, light.GameObject.ActiveSelf);
        // Once the flare has ended only the inactive object is checked; the last row's intensity
        // and radius are not compared.
        if (!active) return;
        Assert.Equal(intensity * 2f, light.Intensity, 0.01f);
        Assert.Equal(radius, light.PointLightOuterRadius, 0.01f);
    }

    [Fact]
    public void AFlareEnabledAgainStartsOverAndOneToDestroyGoesAway()
    {
        var light = Light(1f, 4f);
        light.GameObject.SetActive(false);
        var flare = light.GameObject.AddComponent<FlareSplotion>();
        flare.Flare = light;
        light.GameObject.SetActive(true);
        host.StepSeconds(1.1f);
        Assert.False(light.GameObject.ActiveSelf);
        // Enabling must restore the starting strength and radius at once, as no frame is stepped
        // before they are read. Otherwise the second run would begin from the dimmed values of the
        // first.
        light.GameObject.SetActive(true);
        Assert.Equal(1f, light.Intensity);
        Assert.Equal(4f, light.PointLightOuterRadius);
        // Set while the second run is under way, so the flag has to be read when the flare ends,
        // not when it starts.
        flare.DestroyAfter = true;
        host.StepSeconds(1.1f);
        Assert.False(light.IsAlive());
    }

    /// <summary>
    /// The highs fit a swing of start - min that is capped at 1. From 0.2 to 1 the swing is 0.8 and
    /// reaches the start; from 0.5 to 2 it would be 1.5, is cut to 1, and tops out at 1.5 instead
    /// of 2.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 0.2f, 1f)]
    [InlineData(0f, 0.5f, 0f, 0.5f)]
    [InlineData(0.5f, 2f, 0.5f, 1.5f)]
    public void AGlowSwingsBetweenItsLowAndItsStartingStrength(float min, float start, float low, float high)
    {
        var light = Light(start, 3f);
        var glow = light.GameObject.AddComponent<Glow>();
        glow.glowingLight = light;
        glow.minIntensity = min;
        glow.Frequency = 1f;
        glow.Offset = 0.25f;
        Assert.Equal(0.25f, glow.Offset);
        // This first frame is not sampled, so a strength shown before the glow takes over cannot
        // enter the minimum or maximum.
        host.Step();
        var seen = new List<float>();
        for (int i = 0; i < 2 * FramesPerSecond; i++)
        {
            host.Step();
            seen.Add(light.Intensity);
        }
        Assert.Equal(low, seen.Min(), 0.01f);
        Assert.Equal(high, seen.Max(), 0.01f);
    }

    [Fact]
    public void AShakeOnlyEverSitsOnWholeStepsAndStoppingPutsItBack()
    {
        var parent = new GameObject("Boss");
        var go = new GameObject("Body");
        go.Transform.Parent = parent.Transform;
        // A rest position away from zero, under a parent, tells a return to rest apart from a
        // reset to the origin.
        go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var shaker = go.AddComponent<Shaker2D>();
        host.Step();
        shaker.BeginShake();
        var offsets = new HashSet<float>();
        bool moved = false;
        for (int i = 0; i < 20 * FramesPerSecond; i++)
        {
            host.Step();
            var d = go.Transform.LocalPosition - new Vector3(1f, 2f, 3f);
            // Rounding removes float noise before the set lookup: 1.1f - 1f is slightly more than
            // 0.1f and would otherwise count as a different offset.
            offsets.Add(MathF.Round(d.X, 4));
            offsets.Add(MathF.Round(d.Y, 4));
            Assert.Equal(0f, d.Z);
            Assert.InRange(MathF.Abs(shaker.Movement.X), 0f, 0.1f);
            moved |= d != Vector3.Zero;
        }
        Assert.True(moved);
        // The first argument is the allowed set, so the seen offsets may be fewer than these three
        // but never others.
        Assert.Subset(new HashSet<float> { -0.1f, 0f, 0.1f }, offsets);

        // Clearing the flag takes effect in the next frame, whereas StopShake below must restore
        // the position within the call, with no step in between.
        shaker.Shake = false;
        host.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.LocalPosition);
        Assert.Equal(Vector2.Zero, shaker.Movement);
        shaker.BeginShake();
        host.Step(30);
        shaker.StopShake();
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.LocalPosition);
    }

    /// <summary>
    /// Each call makes a new sprite, and the swap test tells sprites apart by reference.
    /// </summary>
    static Sprite Solid(string name) => Sprite.Create(Texture2D.CreateSolid(2, 2, Color.White, name));

    [Fact]
    public void ASpriteSwapNeverShowsTheSameSpriteTwiceInARowAndWaitsWhilePaused()
    {
        var first = Solid("a");
        var go = new GameObject("Crystal");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = first;
        var alternator = go.AddComponent<SpriteAlternator>();
        alternator.Sprite = renderer;
        // Two waiting sprites plus the shown one make three. A swap trades the shown sprite for a
        // waiting one, so the list stays at two and never holds what is on screen, which rules out
        // an immediate repeat.
        alternator.Sprites.AddRange([Solid("b"), Solid("c")]);
        alternator.IntervalMin = 0.1f;
        alternator.IntervalMax = 0.3f;
        var shown = new List<Sprite> { first };
        // 480 frames are 7.5 s; even at the longest interval of 0.3 s that gives about 24 swaps,
        // hence the bound of 20 below.
        for (int i = 0; i < 30 * FramesPerSecond / 4; i++)
        {
            host.Step();
            // Only changes are recorded, so the count is the number of visible swaps plus the
            // first sprite.
            if (!ReferenceEquals(renderer.Sprite, shown[^1])) shown.Add(renderer.Sprite!);
        }
        Assert.True(shown.Count > 20);
        Assert.Equal(3, shown.Distinct().Count());
        Assert.Equal(2, alternator.Sprites.Count);
        Assert.DoesNotContain(renderer.Sprite, alternator.Sprites);

        var game = new GameObject("GameController").AddComponent<GameController>();
        host.Step();
        game.SetGameReady();
        game.Pause(PauseEventType.Default);
        Assert.True(GameControllerBase.Paused);
        // The clock is set running again after the pause, so it is the paused state and not a
        // stopped clock that must hold the sprite. The 3 s that follow are ten times the longest
        // interval.
        Time.TimeScale = 1f;
        var kept = renderer.Sprite;
        host.StepSeconds(3f);
        Assert.Same(kept, renderer.Sprite);
    }

    [Fact]
    public void FramesOfShakingGlowingAndFlaringAllocateNothing()
    {
        var shaker = new GameObject("Body").AddComponent<Shaker2D>();
        var glowLight = Light(1f, 3f);
        var glow = glowLight.GameObject.AddComponent<Glow>();
        glow.glowingLight = glowLight;
        var flareLight = Light(1f, 4f);
        flareLight.GameObject.SetActive(false);
        var flare = flareLight.GameObject.AddComponent<FlareSplotion>();
        flare.Flare = flareLight;
        // The flare and the fade last 100 s so that neither ends, and deactivates its object,
        // while allocations are measured.
        flare.Duration = 100f;
        flareLight.GameObject.SetActive(true);
        var fading = new GameObject("Fading");
        var blend = fading.AddComponent<BlendOut>();
        blend.spriteRenderer = fading.AddComponent<SpriteRenderer>();
        blend.blendOutAfter = 1f;
        blend.blendOutDuration = 100f;
        host.Step();
        shaker.BeginShake();
        // Two seconds carry the fade past its 1 s delay, so it is in progress when measured, and
        // let first-frame allocations happen beforehand.
        host.StepSeconds(2f);

        Assert.Equal(0, host.AllocatedOver(300));
    }

    /// <summary>A fading sound that counts what it is told.</summary>
    public sealed class CountingFade : SoundFadeOut
    {
        /// <summary>
        /// The overrides don't call the base, so a test sees the bare number of calls and no fade
        /// runs.
        /// </summary>
        public int Plays, Stops;
        public override void Play() => Plays++;
        public override void Stop() => Stops++;
    }

    /// <summary>Lava as the damage inflictors drive the effect: touching hits, leaving stops.</summary>
    public sealed class LavaStub : Behaviour
    {
        /// <summary>
        /// Enter and stay both call Hit, so a lasting contact repeats it; Instance must already be
        /// set when the first contact arrives.
        /// </summary>
        protected override void OnCollisionEnter2D(Engine.PhysicsSystem.Collision2D collision) => LavaImpact.Instance!.Hit(collision);
        protected override void OnCollisionStay2D(Engine.PhysicsSystem.Collision2D collision) => LavaImpact.Instance!.Hit(collision);
        protected override void OnCollisionExit2D(Engine.PhysicsSystem.Collision2D collision) => LavaImpact.Instance!.Stop();
    }

    [Fact]
    public void ALavaImpactFollowsTheContactStartsOnceAndStopsOnlyWhenPlaying()
    {
        var effect = new GameObject("LavaImpact");
        // Starting at z = 5 makes the later z = 0 a result of the effect and not of the default
        // position.
        effect.Transform.Position = new Vector3(0f, 0f, 5f);
        var particles = effect.AddComponent<Engine.Particles.ParticleSystem>();
        particles.Emission.Enabled = false;
        var sound = effect.AddComponent<CountingFade>();
        var impact = effect.AddComponent<LavaImpact>();
        impact.particleSystem = particles;
        impact.sound = sound;
        Assert.Same(impact, LavaImpact.Instance);
        // Nothing is playing yet, so this Stop must not reach the sound.
        impact.Stop();
        Assert.Equal(0, sound.Stops);

        var lava = new GameObject("Lava");
        lava.Transform.Position = new Vector3(3f, 0f, 0f);
        lava.AddComponent<Engine.PhysicsSystem.Bodies.Rigidbody2D>().BodyType = Engine.PhysicsSystem.Bodies.RigidbodyType2D.Static;
        lava.AddComponent<Engine.PhysicsSystem.Colliders.BoxCollider2D>().Size = new Vector2(4f, 1f);
        lava.AddComponent<LavaStub>();
        var pilot = new GameObject("Pilot");
        // The lava's top face is at y = 0.5 and the circle's lowest point at 1.5 - 0.5 = 1, so the
        // pilot falls half a unit before touching.
        pilot.Transform.Position = new Vector3(3f, 1.5f, 0f);
        var body = pilot.AddComponent<Engine.PhysicsSystem.Bodies.Rigidbody2D>();
        pilot.AddComponent<Engine.PhysicsSystem.Colliders.CircleCollider2D>().Radius = 0.5f;
        Assert.True(host.Game.StepUntil(() => impact.Playing, 3f));
        // Further frames in contact repeat Hit through the stay callback, while Plays has to
        // remain 1.
        host.Step(20);

        // On the lava's top face under the pilot, on the plane z = 0; started once although every touch hits.
        Assert.Equal(3f, effect.Transform.Position.X, 0.05f);
        Assert.Equal(0.5f, effect.Transform.Position.Y, 0.05f);
        Assert.Equal(0f, effect.Transform.Position.Z);
        Assert.Equal(1, sound.Plays);
        Assert.True(particles.Emission.Enabled);

        // A kinematic body ignores gravity, so it keeps its upward speed, leaves the lava and
        // triggers the exit callback that calls Stop.
        body.BodyType = Engine.PhysicsSystem.Bodies.RigidbodyType2D.Kinematic;
        body.LinearVelocity = new System.Numerics.Vector2(0f, 20f);
        Assert.True(host.Game.StepUntil(() => !impact.Playing, 3f));
        Assert.Equal(1, sound.Stops);
        Assert.False(particles.Emission.Enabled);
        impact.Stop();
        Assert.Equal(1, sound.Stops);
    }
}
