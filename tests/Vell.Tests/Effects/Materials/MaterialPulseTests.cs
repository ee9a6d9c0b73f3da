/*
 * Checks the two flash drivers by pulsing them and reading colour and intensity back from a
 * material made here. Each driver must be given its material through SetupMaterial before it is
 * pulsed. The skeleton's fade is timed on unscaled time with the game's clock stopped, while the
 * body's flash is counted in steps of 0.02 s.
 */
using Engine;
using Engine.Rendering;
using Xunit;

namespace Vell.Tests;

/// <summary>The pilot's damage flashes: the body's colour by damage kind and its fading intensity, the skeleton's fade.</summary>
public sealed class MaterialPulseTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0, so it is put back before it can
        // freeze whatever runs next.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    static Material ColourMaterial()
    {
        var material = new Material(Shader.Find("Sprites/Default")!);
        material.SetColor("_Color", Color.White);
        material.SetFloat("_ColorizeIntensity", 0f);
        return material;
    }

    void StepTo(float startedAt, float seconds)
    {
        while (Time.UnscaledTime - startedAt < seconds - 1e-4f) host.Step();
    }

    [Theory]
    // seconds after the pulse, expected alpha (duration 0.5 s, cubic out)
    [InlineData(0f, 0.95f)]
    [InlineData(0.25f, 0.125f)]
    [InlineData(0.6f, 0f)]
    public void TheSkeletonShowsAtFullOpacityAndFadesOutOnRealTimeKeepingItsColour(float seconds, float alpha)
    {
        Time.TimeScale = 0f;
        var driver = new GameObject("Flash").AddComponent<SpriteUnlitColorMaterial>();
        driver.duration = 0.5f;
        var material = ColourMaterial();
        // The colour starts with alpha 0, so any opacity seen later must come from the pulse.
        material.SetColor("_Color", new Color(1f, 0.2f, 0.1f, 0f));
        driver.SetupMaterial(material);
        host.Step();
        driver.Pulse();
        float started = Time.UnscaledTime;
        StepTo(started, seconds);
        var colour = material.GetColor("_Color");
        // Cubic out leaves (1 - t) cubed: after 0.25 of 0.5 s that is 0.5 cubed, or 0.125.
        Assert.Equal(alpha, colour.A, 0.06f);
        Assert.Equal((1f, 0.2f), (colour.R, colour.G), new ToleranceComparer(0.01f));
    }

    [Theory]
    // damage kind, expected colour's green, flash length
    [InlineData(DamageType.Default, 1f, 0.5f)]
    [InlineData(DamageType.Fire, 1f, 0.5f)]
    [InlineData(DamageType.Poison, 0.9f, 0.5f)]
    [InlineData(DamageType.Electro, 0f, 0.5f)]
    [InlineData(DamageType.Barrier, 0.6f, 0.75f)]
    public void AHitColoursTheBodyByItsKindAndTheIntensityRunsDownOverTheFlash(DamageType kind, float green, float length)
    {
        var driver = new GameObject("Hurt").AddComponent<SpriteLitColorizeMaterial>();
        (driver.pulseDuration, driver.defaultColor, driver.poisonColor, driver.energyColor) =
            (0.5f, Color.White, new Color(0.2f, 0.9f, 0.2f, 1f), new Color(0.3f, 0.6f, 1f, 1f));
        var material = ColourMaterial();
        driver.SetupMaterial(material);
        host.Game.Step(1, 0.02f);
        driver.DamagePulse(kind);
        Assert.Equal(green, material.GetColor("_Color").G, 0.001f);
        host.Game.Step(1, 0.02f);
        // The intensity is the time left over pulseDuration, not over the flash's own length. A
        // barrier flash therefore starts above 1: (0.75 - 0.02) / 0.5 = 1.46.
        Assert.Equal((length - 0.02f) / 0.5f, material.GetFloat("_ColorizeIntensity"), 0.001f);
        // This stops just short of the end: 24 steps in all for 0.5 s leave 0.02 s, and 37 steps
        // for 0.75 s (37.5 rounds to 38) leave 0.01 s.
        host.Game.Step((int)MathF.Round(length / 0.02f) - 2, 0.02f);
        Assert.True(material.GetFloat("_ColorizeIntensity") > 0f, "still flashing");
        host.Game.Step(2, 0.02f);
        Assert.Equal(0f, material.GetFloat("_ColorizeIntensity"));
    }

    [Fact]
    public void APoisonHitDuringABarrierFlashTurnsTheColourButKeepsTheRemainingTime()
    {
        var driver = new GameObject("Hurt").AddComponent<SpriteLitColorizeMaterial>();
        (driver.pulseDuration, driver.poisonColor) = (0.5f, new Color(0.2f, 0.9f, 0.2f, 1f));
        var material = ColourMaterial();
        driver.SetupMaterial(material);
        driver.DamagePulse(DamageType.Barrier);
        Assert.Equal(0.75f, driver.pulseRundown, 0.001f);
        host.Game.Step(10, 0.02f);
        // After 0.2 s about 0.55 s remain, more than the 0.5 s of a poison flash, so the poison
        // hit must not shorten it.
        float left = driver.pulseRundown;
        driver.DamagePulse(DamageType.Poison);
        Assert.Equal(left, driver.pulseRundown);
        Assert.Equal(driver.poisonColor, material.GetColor("_Color"));
    }
}
