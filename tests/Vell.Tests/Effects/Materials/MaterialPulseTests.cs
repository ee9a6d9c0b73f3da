using Engine;
using Engine.Rendering;
using Xunit;

namespace Vell.Tests;

/// <summary>The material drivers' pulses: full strength at the start, fading back on real time, at rest afterwards.</summary>
public sealed class MaterialPulseTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose()
    {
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
    // seconds after the pulse, expected strength (duration 0.5 s)
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.6f, 0f)]
    public void TheUnlitPulseFadesFromItsColourToWhiteOnRealTime(float seconds, float strength)
    {
        Time.TimeScale = 0f;
        var driver = new GameObject("Flash").AddComponent<SpriteUnlitColorMaterial>();
        driver.pulseDuration = 0.5f;
        driver.PulseColor = new Color(1f, 0f, 0f, 1f);
        var material = ColourMaterial();
        driver.SetupMaterial(material);
        host.Step();
        driver.Pulse();
        float started = Time.UnscaledTime;
        StepTo(started, seconds);
        Assert.Equal(1f - strength, material.GetColor("_Color").G, 0.06f);
        Assert.Equal(1f, material.GetColor("_Color").R, 0.001f);
    }

    [Theory]
    // damage kind value, expected pulse colour's green at full strength
    [InlineData(1, 0.45f)]
    [InlineData(99, 1f)]
    public void TheLitPulseTakesTheDamageKindsColourAndReturnsToRest(int kind, float green)
    {
        var driver = new GameObject("Hurt").AddComponent<SpriteLitColorizeMaterial>();
        driver.pulseDuration = 0.5f;
        var material = ColourMaterial();
        driver.SetupMaterial(material);
        host.Step();
        driver.DamagePulse((DamageType)kind);
        Assert.Equal(green, material.GetColor("_Color").G, 0.001f);
        Assert.Equal(driver.ColorizeIntensity, material.GetFloat("_ColorizeIntensity"), 0.001f);
        float started = Time.UnscaledTime;
        StepTo(started, 0.6f);
        Assert.Equal(Color.White, material.GetColor("_Color"));
        Assert.Equal(0f, material.GetFloat("_ColorizeIntensity"));
    }
}
