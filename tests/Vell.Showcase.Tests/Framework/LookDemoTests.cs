using Engine.Testing;
using Tarnwick;
using Tarnwick.Tests;
using Xunit;

namespace Showcase.Tests;

/// <summary>The look demo scene run headless: its tour, and frames with every look facility running allocate nothing.</summary>
public sealed class LookDemoTests : EngineFixture
{
    public LookDemoTests() : base(new TestGameOptions { FrameDelta = 1f / 60, Screen = (1280, 720), ContentRoot = TestPaths.InRepository("content") }) { }

    [Fact]
    public void TheTourPicksDeuteranopiaThroughItsDropdownAndFadesTheDistortionIn()
    {
        Game.LoadScene("LookDemoTour");
        Game.StepSeconds(1.2f);
        var demo = Game.Find<LookDemo>()!;
        Assert.Equal(ColorBlindMode.Deuteranopia, demo.Volume!.ColorblindMode);
        Assert.True(demo.Volume.Mixer!.Active);
        Assert.Equal(0.6f, demo.Volume.Psychadelic!.morphIntensity.Value);
        Assert.Equal("Deuteranopia", Game.Find<Dropdown>("Colour vision")!.Options[3].Text);
    }

    [Fact]
    public void SteadyFramesOfTheLookAllocateNothing()
    {
        Game.LoadScene("LookDemoTour");
        // Past the fade, the first floating texts and a few refreshes of the display and size lists.
        Game.StepSeconds(4f);
        Assert.Equal(0, Game.AllocatedOver(300));
    }

    [Fact]
    public void LeavingTheDemoPutsTheContentsPipelineBack()
    {
        Game.LoadScene("LookDemo");
        Game.Step();
        Assert.Equal(2, Engine.Rendering.Pipeline.RenderPipeline.Current.Renderers.Count);
        Game.LoadScene(Engine.Serialization.SceneBuilder.Create("After").Build());
        var renderers = Engine.Rendering.Pipeline.RenderPipeline.Current.Renderers;
        Assert.Equal(("Main", 0), (Assert.Single(renderers).Name, renderers[0].Features.Count));
    }
}
