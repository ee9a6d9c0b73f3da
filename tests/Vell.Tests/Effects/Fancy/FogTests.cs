/*
 * Runs fog effects inside a headless game and checks alpha, scale, noise offsets and material
 * values after a counted number of frames. A VellHost is made for each test and disposed after it,
 * and nothing moves on unless the test steps the host. The helpers build a noise fog, a stage
 * camera rig, or a puff with a body heading for it. The zoom tests go in a fixed order: build the
 * rig and the fog, step once so they start, report the game ready, then begin the transition.
 * Expected values are worked out from the frame length and from the numbers set on the components.
 */
using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The fogs: the camera's noise fog following the stage camera's zoom, its scrolling and its size; the ground fogs'
/// materials; the poison cloud swelling in and fading out; fog puffs giving way.
/// </summary>
public sealed class FogTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    static readonly Color FogColor = new(0.6f, 0.7f, 0.8f, 0.8f);

    /// <summary>A noise fog on a quad, its colour <see cref="FogColor"/>; not yet started.</summary>
    static CameraNoise Noise()
    {
        var go = new GameObject("CameraNoise");
        // The object stays inactive until the renderer, the material's fields and the noise's
        // material reference are in place, so activating it at the end enables components that are
        // already wired up. Add new set-up between the two SetActive calls.
        go.SetActive(false);
        go.AddComponent<MeshFilter>().Mesh = Engine.ContentSystem.Content.Load<Mesh>("meshes/quad");
        var renderer = go.AddComponent<MeshRenderer>();
        var material = go.AddComponent<NoiseFogMaterial>();
        (material.renderer, material._Color, material._MainNoise_ST, material._Noise2ST) =
            (renderer, FogColor, new Vector4(0.2f, 0.1f, 0.25f, 0.5f), new Vector4(0.4f, 0.3f, 0f, 0f));
        var noise = go.AddComponent<CameraNoise>();
        noise.material = material;
        go.SetActive(true);
        return noise;
    }

    static float Alpha(CameraNoise noise) => noise.material!.Color.A;

    /// <summary>The stage camera's rig as far as the fog sees it: the game controller's follow camera and its zoom.</summary>
    OrthoTransition StageCamera()
    {
        var game = new GameObject("GameController").AddComponent<GameController>();
        var camera = new GameObject("Main Camera");
        var entry = new GameObject("Entry");
        var follow = camera.AddComponent<CharacterFollowCamera>();
        // The follow camera is switched off so that it cannot move the camera during a test; it is
        // here only because the game controller reaches the transition through it.
        follow.Enabled = false;
        var transition = camera.AddComponent<OrthoTransition>();
        (transition.startOnGameReady, transition.EntryPoint) = (false, entry.Transform);
        game.CharacterFollowCamera = follow;
        follow.OrthoTransition = transition;
        return transition;
    }

    static void GameReady() => MainController.Game!.SetGameReady();

    /// <summary>
    /// The fog follows t = 1 − zoomOut and its share is (t − 0.6) / 0.4, not below zero. For 0.1, t
    /// is 0.9 and the share 0.75; for 0.35, t is 0.65 and the share 0.125; from 0.4 on the share is
    /// 0.
    /// </summary>
    [Theory]
    // share of the stage-end zoom (the fog follows 1 − t); the fog's alpha as a share of its own
    [InlineData(0.1f, 0.75f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.35f, 0.125f)]
    [InlineData(0.4f, 0f)]
    [InlineData(0.7f, 0f)]
    [InlineData(1f, 0f)]
    public void TheNoiseFogIsInvisibleUntilSixTenthsOfTheZoomAndHalfAtEightTenths(float zoomOut, float share)
    {
        var transition = StageCamera();
        var noise = Noise();
        host.Step();
        // The fog was set up with alpha 0.8, yet after its first frame it must be hidden, since no
        // zoom has brought it in.
        Assert.Equal(0f, Alpha(noise));
        GameReady();
        // 1.25 s at 1/64 s frames: the zoom moves 1/80 a frame, its first step at once.
        transition.ZoomIn(1.25f);
        // ZoomIn has already taken one step, so one frame fewer is run. A zoomOut of 0.1 is 8 of
        // 80 steps: one from the call and 7 from the host.
        host.Step((int)MathF.Round(zoomOut * 80f) - 1);
        Assert.Equal(FogColor.A * share, Alpha(noise), 4);
    }

    [Fact]
    public void AlongTheStageStartZoomTheFogFollowsEveryStep()
    {
        var transition = StageCamera();
        var noise = Noise();
        var seen = new List<(float T, float Alpha)>();
        host.Step();
        GameReady();
        // The alpha is read inside the event, so each sample pairs a t with the alpha shown at
        // that moment. A fog that caught up only on the next frame would fail the comparison
        // below.
        transition.TransitioningIn += t => seen.Add((t, Alpha(noise)));
        transition.TransitionIn();
        host.StepSeconds(transition.TransitionInDuration + 0.1f);
        // These two checks make sure that samples fell both in the hidden part and on the ramp;
        // without them the formula check could pass on a one-sided or empty list.
        Assert.Contains(seen, s => s.T <= 0.6f);
        Assert.Contains(seen, s => s.T > 0.6f && s.T < 1f);
        Assert.All(seen, s => Assert.Equal(FogColor.A * MathF.Max(0f, (s.T - 0.6f) / 0.4f), s.Alpha, 1e-4f));
        Assert.Equal(FogColor.A, Alpha(noise), 4);
    }

    /// <summary>
    /// Blend scales a remembered alpha rather than the one now showing, which is why a fog blended
    /// to 0 can come back.
    /// </summary>
    [Fact]
    public void BlendHidesAndRestoresTheAlphaItWasSetUpWithOrLastGiven()
    {
        var noise = Noise();
        host.Step();
        noise.Blend(1f);
        Assert.Equal(FogColor.A, Alpha(noise), 5);
        noise.Blend(0f);
        Assert.Equal(0f, Alpha(noise));
        // Giving a colour while the fog is blended out replaces the remembered alpha. Going to 0
        // and back to 1 then yields 0.4, not the earlier 0.8, and a blend of 0.5 yields 0.2.
        noise.Color = new Color(0.5f, 0.5f, 0.5f, 0.4f);
        noise.Blend(0f);
        noise.Blend(1f);
        Assert.Equal(0.4f, Alpha(noise), 5);
        noise.Blend(0.5f);
        Assert.Equal(0.2f, Alpha(noise), 5);
    }

    [Fact]
    public void AFogResizedBeforeItsFirstFrameLeavesTheZoomToWhoeverDrivesIt()
    {
        var transition = StageCamera();
        var noise = Noise();
        // Resize is called before the fog has had a frame, so it must work on a fog that has not
        // started and must not bring its alpha back. The 0.5 s zoom is over within the 0.6 s
        // stepped, which leaves the fog at 0.
        noise.Resize();
        host.Step();
        GameReady();
        transition.ZoomIn(0.5f);
        host.StepSeconds(0.6f);
        Assert.Equal(0f, Alpha(noise));
    }

    [Fact]
    public void AnInstantStartShowsTheFogAtOnce()
    {
        // The flag has to be set before the fog's first frame. There is no stage camera here, so
        // the full alpha cannot have come from a transition.
        host.Record.VolatileData.InstantStartLevel = true;
        var noise = Noise();
        host.Step();
        Assert.Equal(FogColor.A, Alpha(noise), 5);
    }

    [Fact]
    public void TheFogCoversTheViewAndItsNoisesKeepTheirSizeOnScreen()
    {
        var lens = new GameObject("Lens");
        var camera = lens.AddComponent<Camera>();
        // The orthographic size is half the view's height, so 5 gives the height of 10 checked
        // below; the width is taken from SizeExact instead of being assumed.
        camera.OrthographicSize = 5f;
        lens.AddComponent<PixelPerfectCameraSize>().Camera = camera;
        var noise = Noise();
        host.Step();
        var size = PixelPerfectCameraSize.SizeExact;
        Assert.Equal(10f, size.Y, 4);
        noise.Resize();
        Assert.Equal(new Vector3(size.X, size.Y, 1f), noise.Transform.LocalScale);
        // 0.2 and 0.1 per unit for the first noise, 0.4 and 0.3 for the second.
        Assert.Equal(new Vector2(size.X * 0.2f, 1f), new Vector2(noise.currentNoiseST.X, noise.currentNoiseST.Y));
        Assert.Equal(new Vector2(size.X * 0.4f, 3f), new Vector2(noise.currentNoiseST2.X, noise.currentNoiseST2.Y));
        // Resize works out the current tilings, and the material is compared only after one more
        // frame. With a height of 10 the vertical tilings are 10 × 0.1 = 1 and 10 × 0.3 = 3.
        host.Step();
        Assert.Equal(noise.currentNoiseST, noise.material!.MainNoise_ST);
        Assert.Equal(noise.currentNoiseST2, noise.material.Noise2ST);
    }

    [Fact]
    public void TheNoisesScrollWithTimeAndTheCameraAndNegativeSpeedsWrapBelowZero()
    {
        var noise = Noise();
        // Tilings of 1, offsets of 0 and no parallax leave time as the only thing that moves the
        // offsets.
        noise.material!.MainNoise_ST = new Vector4(1f, 1f, 0f, 0f);
        noise.material.Noise2ST = new Vector4(1f, 1f, 0f, 0f);
        (noise.noiseSpeed, noise.noise2Speed, noise.parallaxFactor) = (new Vector2(-0.7f, -2.3f), new Vector2(0.9f, 0f), Vector2.Zero);
        host.Step();
        // At 1/64 s a frame, 200 frames are a little over 3 s. The speed of −0.7 passes −1 twice
        // in that time and −2.3 does so several times, so the wrap really is exercised.
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            Assert.InRange(noise.currentNoiseST.Z, -1f, 0f);
            Assert.InRange(noise.currentNoiseST.W, -1f, 0f);
            Assert.InRange(noise.currentNoiseST2.Z, 0f, 1f);
            // InRange accepts its bounds, so this line rules out exactly −1: a negative offset
            // starts again at 0 on reaching it.
            Assert.True(noise.currentNoiseST.Z > -1f && noise.currentNoiseST.W > -1f);
        }
        float t = Time.GameTime;
        // The C# remainder keeps the sign of the dividend: after 3 s, −0.7 × 3 = −2.1, and the
        // remainder by 1 is −0.1, not 0.9.
        Assert.Equal(-0.7f * t % 1f, noise.currentNoiseST.Z, 4);

        // The camera's travel shifts both noises by the parallax factor.
        noise.noiseSpeed = noise.noise2Speed = Vector2.Zero;
        noise.parallaxFactor = new Vector2(0.1f, 0.2f);
        // With both speeds at zero only the fog's position counts: 3 × 0.1 = 0.3 and −2 × 0.2 =
        // −0.4, the same for both noises.
        noise.Transform.Position = new Vector3(3f, -2f, 0f);
        host.Step();
        Assert.Equal(new Vector2(0.3f, -0.4f), new Vector2(noise.currentNoiseST.Z, noise.currentNoiseST.W));
        Assert.Equal(new Vector2(0.3f, -0.4f), new Vector2(noise.currentNoiseST2.Z, noise.currentNoiseST2.W));
    }

    [Theory]
    [InlineData("Fog/GroundFog", GroundFogMaterial.GroundFogShader)]
    [InlineData("Fog/GroundFogLit", GroundFogLitMaterial.GroundFogLitShader)]
    [InlineData("Fog/VelocityGroundFogLit", VelocityGroundFogLitMaterial.VelocityGroundFogLitShader)]
    public void AGroundFogFillsItsMaterialOnItsFirstFrame(string template, string shader)
    {
        // The component is fetched by its base type, so one test body serves three templates; the
        // type checks further down add what only the derived materials have.
        var fog = EngineObject.Instantiate(Engine.ContentSystem.Content.Load<GameObject>(template)).GetComponent<GroundFogMaterial>()!;
        host.Step();
        var material = fog.material!;
        Assert.Equal(shader, material.Shader.Name);
        Assert.Same(material, fog.renderer!.SharedMaterial);
        Assert.Equal(fog._MainSpeed, material.GetVector("_MainSpeed"));
        Assert.Equal(fog._Color, fog.Color);
        if (fog is GroundFogLitMaterial lit) Assert.Equal(lit._LightInfluence, material.GetFloat("_LightInfluence"));
        // Only the velocity fog goes on from here, as the preset colour is tested on that type
        // alone.
        if (fog is not VelocityGroundFogLitMaterial stirred) return;
        Assert.Equal(stirred._VelocityIntensity, material.GetFloat("_VelocityIntensity"));
        // The preset colour is the scene's, taken at the next full set-up only.
        var grey = new Color(0.5f, 0.5f, 0.5f, 0.7f);
        stirred.PreSetColor = grey;
        Assert.NotEqual(grey, stirred.Color);
        stirred.setupMaterial(true);
        Assert.Equal(grey, stirred.Color);
    }

    [Fact]
    public void AFaderFadesTheFogsAlphaTowardsItsTarget()
    {
        var fog = EngineObject.Instantiate(Engine.ContentSystem.Content.Load<GameObject>("Fog/VelocityGroundFogLit")).GetComponent<VelocityGroundFogLitMaterial>()!;
        var fader = fog.GameObject.AddComponent<FogIntensityFader>();
        (fader.fogLitMaterial, fader.fadeTo, fader.fadeDelay, fader.fadeDuration) = (fog, 0.1f, -1f, 0.5f);
        host.Step();
        var start = fog.Color;
        fader.Fade();
        // The step outlasts the 0.5 s fade by 0.1 s, so the delay of −1 must add no waiting. Only
        // the alpha may differ afterwards.
        host.StepSeconds(0.6f);
        var faded = fog.Color;
        Assert.Equal((start.R, start.G, start.B), (faded.R, faded.G, faded.B));
        Assert.Equal(0.1f, faded.A, 1e-5f);
    }

    [Fact]
    public void APoisonCloudSwellsInWithItsHissAndFadesOutWhenItsLifeEnds()
    {
        var cloud = EngineObject.Instantiate(Engine.ContentSystem.Content.Load<GameObject>("LevelObjects/PoisonCloud")).GetComponent<PoisonCloud>()!;
        var material = cloud.material!;
        host.Step();
        // Alive at once: swelling from a dot, the noise mixing in.
        Assert.True(cloud.poisonLoop!.source!.IsPlaying);
        // The material is taken once and read to the end of the test, so the cloud has to keep
        // changing this same instance; swapping it would leave these reads stale.
        var shown = material.material!;
        host.StepSeconds(0.25f);
        float halfway = material.currentSize;
        // The size value comes down to 1 from above while the cloud swells: between 1.05 and 2
        // after 0.25 s, and 1 once 0.55 s have passed.
        Assert.InRange(halfway, 1.05f, 2f);
        host.StepSeconds(0.3f);
        Assert.Equal(1f, material.currentSize, 3);
        host.StepSeconds(0.5f);
        Assert.Equal(material.mix, material._Params.X, 4);
        Assert.Equal(material._Color, shown.GetColor("_Color"));
        // The pulse is added only to what the shader receives. currentSize stays at its resting
        // value, so the sine of the game time has to be added here to match.
        Assert.Equal(material.currentSize + material.pulseAmount * MathF.Sin(Time.GameTime * material.pulseSpeed), shown.GetVector("_Params").Y, 3);
        // The pixel cells are the game's pixels over 5 units.
        float ppu = PixelPerfectCameraSize.PixelPerUnit;
        Assert.Equal(new Vector4(5f * ppu, 5f * ppu, 1f / (5f * ppu), 1f / (5f * ppu)), shown.GetVector("_PixelizeParams"));

        cloud.AnimateOut();
        Assert.True(cloud.poisonLoop.stopping);
        // The fade is sampled on its way, about half gone after 0.25 s, and again after 0.6 s,
        // when alpha, size and sound must all have reached their end.
        host.StepSeconds(0.25f);
        Assert.InRange(shown.GetColor("_Color").A, 0.3f, 0.7f);
        host.StepSeconds(0.35f);
        Assert.Equal(0f, shown.GetColor("_Color").A);
        Assert.Equal(PoisonCloudMaterial.HiddenSize, material.currentSize);
        Assert.False(cloud.poisonLoop.source.IsPlaying);
    }

    [Fact]
    public void BeforeItSwellsInTheCloudIsTransparent()
    {
        // Only the material component is added, with no cloud to start the swelling, so two frames
        // must leave it at alpha 0.
        var go = new GameObject("Cloud");
        go.AddComponent<MeshFilter>().Mesh = Engine.ContentSystem.Content.Load<Mesh>("meshes/quad");
        var material = go.AddComponent<PoisonCloudMaterial>();
        material.renderer = go.AddComponent<MeshRenderer>();
        host.Step(2);
        Assert.Equal(0f, material.material!.GetColor("_Color").A);
        Assert.Same(material.material, material.renderer.SharedMaterial);
    }

    /// <summary>A fog puff from the template at the origin and a body on its way through it.</summary>
    (FogParticle Puff, Rigidbody2D Body) PuffAndIntruder(Vector2 from, Vector2 velocity)
    {
        var puff = EngineObject.Instantiate(Engine.ContentSystem.Content.Load<GameObject>("Fog/FogPuff")).GetComponent<FogParticle>()!;
        var go = new GameObject("Intruder");
        go.Transform.Position = new Vector3(from, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        go.AddComponent<CircleCollider2D>().Radius = 0.4f;
        // One frame runs before the velocity is given, so that puff and body have started and
        // callers can read the puff's position before any push.
        host.Step();
        body.LinearVelocity = velocity;
        return (puff, body);
    }

    [Theory]
    [InlineData(-3f, 0f, 8f, 0f)]
    [InlineData(0f, -3f, 0f, 8f)]
    public void APuffPushedHeadOnGivesWaySidewaysAndStartsToDissolve(float x, float y, float vx, float vy)
    {
        var (puff, body) = PuffAndIntruder(new Vector2(x, y), new Vector2(vx, vy));
        var start = puff.Transform.Position;
        // At 8 units a second the body would cover 9.6 units, far more than the 3 that separate it
        // from the puff.
        host.StepSeconds(1.2f);
        var moved = puff.Transform.Position - start;
        Assert.True(puff.disappearing);
        // Mostly across the intruder's path, a fifth of it along.
        var along = Vector2.Normalize(new Vector2(vx, vy));
        // This is the direction of travel turned by a quarter: (1, 0) gives (0, 1). The lengths
        // below are absolute because the puff may give way to either side.
        var across = new Vector2(-along.Y, along.X);
        float sideways = MathF.Abs(Vector2.Dot(new Vector2(moved.X, moved.Y), across));
        float onward = MathF.Abs(Vector2.Dot(new Vector2(moved.X, moved.Y), along));
        Assert.True(sideways > 0.2f, $"the puff moved only {sideways} sideways");
        Assert.InRange(onward / sideways, 0.1f, 0.3f);
        Assert.True(puff.animator!.GetFloat("DissappearAnimationPosition") > 0f);
        // The dot product of position and velocity starts at −3 × 8 = −24 and turns positive only
        // once the body has passed the origin, so the puff must not have stopped it.
        Assert.True(body.Position.X * vx + body.Position.Y * vy > 0f);
    }

    [Fact]
    public void APuffBeingPushedAllocatesNothing()
    {
        // The body starts 0.5 from the puff's centre with a radius of 0.4 and creeps at 0.3 a
        // second. After half a second it has moved only 0.15, so the push is still going on when
        // the counting begins.
        var (puff, _) = PuffAndIntruder(new Vector2(-0.5f, 0f), new Vector2(0.3f, 0f));
        host.StepSeconds(0.5f);
        Assert.True(puff.disappearing);
        Assert.Equal(0, host.AllocatedOver(40, () => Physics2D.LibraryAllocatedBytes));
    }

    [Fact]
    public void WithTheDefaultsAPuffIsGoneOnceItHasMovedFiveUnitsSummedPerAxis()
    {
        var go = new GameObject("Puff");
        var puff = go.AddComponent<FogParticle>();
        host.Step();
        // Dissolving is switched on by hand, so no collision is needed. The first move adds up to
        // 2 + 2.9 = 4.9 and the puff stays; the second makes 2 + 3 = 5 and it goes, although the
        // straight distance is only about 3.6.
        puff.disappearing = true;
        go.Transform.Position = new Vector3(2f, -2.9f, 0f);
        host.Step();
        Assert.True(go.ActiveSelf);
        go.Transform.Position = new Vector3(2f, -3f, 0f);
        host.Step();
        Assert.False(go.ActiveSelf);
    }
}
