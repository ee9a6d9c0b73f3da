using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The fire death's burn: the front's direction and darkening, the capture of the pilot template's burn object, and
/// the ash, one speck per opaque texel up to 300, the spare ones ended in the frame they were emitted. The null
/// device reads captures back as transparent, so the tests paint the read-back copy before the ash is made.
/// </summary>
public sealed class BurnMaterialTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    // the hit relative to the burn object; the front's angle in degrees (unsigned: mirrored hits burn alike)
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(2f, 0f, 180f)]
    [InlineData(0f, -1f, 90f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, -1f, 45f)]
    [InlineData(-1f, 1f, 45f)]
    [InlineData(3f, -3f, 135f)]
    public void TheFrontRunsFromTheSideOfTheHit(float x, float y, float degrees)
    {
        var origin = new Vector2(5f, -2f);
        Assert.Equal(degrees * MathF.PI / 180f, BurnMaterial.BurnAngleFor(origin, origin + new Vector2(x, y)), 4);
    }

    [Theory]
    // _Darken; the right shift of the ash's colour bytes. 0 and below would be log2 of infinity: held at the darkest.
    [InlineData(0.1f, 3)]
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 1)]
    [InlineData(1f, 0)]
    [InlineData(2f, 0)]
    [InlineData(0f, 8)]
    [InlineData(-1f, 8)]
    [InlineData(float.NaN, 8)]
    public void DarkeningShiftsTheAshColoursByLog2OfItsInverse(float darken, int shift) =>
        Assert.Equal(shift, BurnMaterial.DarkenShift(darken));

    /// <summary>A 4 × 3 capture: texel i opaque where <paramref name="opaque"/> lists it.</summary>
    static Color32[] Capture(params int[] opaque)
    {
        var texels = new Color32[12];
        foreach (int i in opaque) texels[i] = new Color32((byte)(40 + i), 200, 16, 255);
        return texels;
    }

    [Theory]
    // particles, opaque texels; particles placed
    [InlineData(8, new[] { 1, 4, 6, 11 }, 4)]
    [InlineData(2, new[] { 1, 4, 6, 11 }, 2)]
    [InlineData(5, new int[0], 0)]
    public void EachOpaqueTexelTakesTheNextParticleAndTheRestEndAtOnce(int particles, int[] opaque, int placed)
    {
        var job = new InitParticlesJob
        {
            localToWorld = Matrix4x4.CreateTranslation(10f, 20f, 0f),
            velocity = new Vector3(1.5f, -2f, 0f),
            textureSize = new Vector2Int(4, 3),
            texelSize = 0.5f,
            texture = Capture(opaque),
            darkenShift = 1,
        };
        var buffer = new Particle[particles];
        for (int i = 0; i < particles; i++) buffer[i] = new Particle { RemainingLifetime = 2f, Velocity = new Vector3(0f, 0f, 7f) };

        Assert.Equal(placed, job.Execute(buffer));
        for (int j = 0; j < placed; j++)
        {
            int texel = opaque[j];
            // Centred: the 4 × 3 texels sit at x −0.75 .. 0.75, y −0.5 .. 0.5 around the burn object.
            var at = new Vector3(10f + (texel % 4 - 1.5f) * 0.5f, 20f + (texel / 4 - 1f) * 0.5f, 0f);
            Assert.Equal(at, buffer[j].Position);
            Assert.Equal(new Vector3(1.5f, -2f, 7f), buffer[j].Velocity);
            Assert.Equal(new Color32((byte)((40 + texel) >> 1), 100, 8, 255), buffer[j].StartColor);
            Assert.Equal(2f, buffer[j].RemainingLifetime);
        }
        for (int j = placed; j < particles; j++) Assert.Equal(0f, buffer[j].RemainingLifetime);
    }

    [Fact]
    public void WithoutDarkeningTheAshKeepsTheCapturedColours()
    {
        var job = new InitParticlesJob { localToWorld = Matrix4x4.Identity, textureSize = new Vector2Int(4, 3), texelSize = 1f, texture = Capture(5), darkenShift = BurnMaterial.DarkenShift(1f) };
        var buffer = new Particle[1];
        job.Execute(buffer);
        Assert.Equal(new Color32(45, 200, 16, 255), buffer[0].StartColor);
    }

    [Fact]
    public void ABurnOfNoTimeEndsAtOnceAndCallsBackInTheSameStep()
    {
        var go = new GameObject("Burn");
        var burn = go.AddComponent<BurnMaterial>();
        int called = 0;
        burn.animate(Vector2.Zero, null, 0f, () => called++);
        Assert.Equal(1, called);
        Assert.Equal(1f, burn.material!.GetFloat("_BurnFront"));
        // The ash routine has started too: without a capture to wait for, the quad is gone already.
        Assert.Equal(0f, burn.material.GetFloat("_Alpha"));
    }

    /// <summary>The pilot as the template builds it, under a camera with the game's pixel metrics (24 per unit).</summary>
    (Character Pilot, DamageController Damage, BurnMaterial Burn, ParticleSystem Ash) Pilot()
    {
        var lens = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        lens.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = lens.AddComponent<Camera>();
        lens.AddComponent<PixelPerfectCameraSize>().Camera = camera;
        var pilot = EngineObject.Instantiate(Engine.ContentSystem.Content.Load<GameObject>("Character/Pilot")).GetComponent<Character>()!;
        pilot.Transform.Position = new Vector3(3f, 1f, 0f);
        host.Step(3);
        var damage = pilot.GetComponent<DamageController>()!;
        var burn = damage.burnMaterial!;
        return (pilot, damage, burn, burn.particleSystem!);
    }

    /// <summary>Kills the pilot by fire from its left and steps until the capture has been read back.</summary>
    static void Ignite(VellHost host, Character pilot, DamageController damage, BurnMaterial burn)
    {
        var p = pilot.Transform.Position;
        damage.InflictDamage(1000f, new Vector2(p.X - 1f, p.Y), Vector2.Zero, 0, DamageType.Fire, null, null);
        Assert.NotNull(burn.Snapshot);
        host.Step(2);
    }

    /// <summary>Steps until the ash is made; the frame it is made in has been run when this returns.</summary>
    static void UntilTheAsh(VellHost host, ParticleSystem ash)
    {
        for (int i = 0; i < 100 && !ash.IsPlaying; i++) host.Step();
        Assert.True(ash.IsPlaying, "no ash was made");
    }

    [Fact]
    public void ThePilotIsCapturedThroughItsCharacterLayerOnAQuadOfOneTexelPerGamePixel()
    {
        var (pilot, damage, burn, _) = Pilot();
        var feature = burn.CaptureCamera!.GetRenderFeature<FilterLayerRendererFeature>()!;
        int character = LayerMask.NameToLayer("Character");
        Assert.Equal(1 << character, feature.settings.LayerMask.Value);
        var skins = pilot.CharacterSkinController!;
        var looks = skins.CharacterSkin!.GameObject.GetComponentsInChildren<SpriteRenderer>(true)
            .Concat(skins.jetpackSkin!.GetComponentsInChildren<SpriteRenderer>(true)).ToList();
        Assert.NotEmpty(looks);
        Assert.All(looks, r => Assert.Equal(character, r.GameObject.Layer));
        Ignite(host, pilot, damage, burn);
        var snapshot = burn.Snapshot!;
        Assert.Equal((64, 64, "Snapshot", FilterMode.Point), (snapshot.Width, snapshot.Height, snapshot.Name, snapshot.FilterMode));
        Assert.Same(snapshot, burn.material!.GetTexture("_MainTex"));
        Assert.Equal(64 * 64, burn.Buffer.Length);
        var quad = burn.meshFilter!.Mesh!;
        Assert.Equal(new Vector3(-32f / 24f, -32f / 24f, 0f), quad.Vertices[0]);
        Assert.Equal(new Vector3(32f / 24f, 32f / 24f, 0f), quad.Vertices[3]);
        // The hit came from the left: the front runs along +x.
        Assert.Equal(0f, burn.material.GetFloat("_BurnAngle"));
    }

    [Theory]
    // opaque texels painted into the capture; specks of ash left after the frame they were made in
    [InlineData(0, 0)]
    [InlineData(120, 120)]
    [InlineData(4096, 300)]
    public void OnlyThreeHundredParticlesAreUsedAndTheSpareOnesEndAtOnce(int opaque, int specks)
    {
        var (pilot, damage, burn, ash) = Pilot();
        var body = pilot.Rigidbody!;
        body.Rotation = 30f;
        Ignite(host, pilot, damage, burn);
        var texels = burn.Buffer;
        for (int i = 0; i < opaque; i++) texels[i] = new Color32(200, 100, 50, 255);
        body.LinearVelocity = new Vector2(2f, 1f);
        UntilTheAsh(host, ash);

        Assert.Equal(specks, ash.ParticleCount);
        var made = new Particle[Math.Max(1, specks)];
        ash.GetParticles(made);
        for (int i = 0; i < specks; i++)
        {
            // _Darken 0.5 halves the colours; the rotation is the body's.
            Assert.Equal(new Color32(100, 50, 25, 255), made[i].StartColor);
            Assert.Equal(30f, made[i].Rotation, 3);
        }
        if (specks > 0)
        {
            // The last speck is the texel of its number: the ones past it got no ash.
            int last = specks - 1;
            var local = new Vector3((last % 64 - 31.5f) / 24f, (last / 64 - 31.5f) / 24f, 0f);
            var expected = burn.Transform.TransformPoint(local);
            Assert.Equal(expected.X, made[last].Position.X, 2);
            Assert.Equal(expected.Y, made[last].Position.Y, 2);
        }
    }

    [Fact]
    public void TheCaptureAndItsCopyInMemoryAreReleasedOnceTheAshIsMade()
    {
        var (pilot, damage, burn, ash) = Pilot();
        Ignite(host, pilot, damage, burn);
        var first = burn.Snapshot!;
        // Burning again starts over with a capture of its own; the first one goes.
        burn.animate(Vector2.Zero, pilot.Rigidbody, 0.3f, null);
        Assert.True(first == null, "the first capture was kept");
        var second = burn.Snapshot!;
        Assert.True(second != null);
        host.Step(2);
        UntilTheAsh(host, ash);

        Assert.True(second == null, "the capture was kept after the ash");
        Assert.Null(burn.Snapshot);
        Assert.Empty(burn.Buffer);
        Assert.Null(burn.material!.GetTexture("_MainTex"));
        host.Step(5);
    }

    [Fact]
    public void TheGamesPipelineHasTheVelocityFieldAndColourFilterOnItsMainRendererAndTheCharacterCapture()
    {
        var renderers = RenderPipeline.Current.Renderers;
        // The plain renderer draws the screen grab and effect cameras without the main renderer's passes.
        Assert.Equal(new[] { "Main", "Capture", "Plain" }, renderers.Select(r => r.Name));
        Assert.Empty(renderers[2].Features);
        Assert.Collection(renderers[0].Features, f => Assert.IsType<VelocityRenderFeature>(f), f => Assert.IsType<ColorAccessabiltyRendererFeature>(f),
            f => Assert.IsType<VolumetricLightScattering>(f), f => Assert.IsType<BlitRenderFeature>(f));
        var capture = Assert.IsType<FilterLayerRendererFeature>(Assert.Single(renderers[1].Features));
        Assert.Equal((64, 64), (capture.TextureSize.X, capture.TextureSize.Y));
        Assert.Same(Shader.Find("Sprites/Default"), capture.settings.ReplacementShader);
    }
}
