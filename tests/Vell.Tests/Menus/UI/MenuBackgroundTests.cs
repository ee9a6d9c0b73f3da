/*
 * Runs a MenuBackgroundController in a small TestGame whose templates are written inline, so loads
 * and fades can be counted and timed. The constructor sets up the worlds, camera and controller,
 * and the controller begins with world A unasked. Most tests wait for Ready, call SetWorld and
 * step through fade-out, loading and fade-in. LoadsStarted and BackgroundsCreated tell a request
 * that was dropped early from one whose load was started but not used.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The menu background controller over a small content of its own: three worlds' backgrounds (one lit by a light),
/// loaded by address, faded out and in on real time, grey for a locked world; and the parallax layers.
/// </summary>
public sealed class MenuBackgroundTests : IDisposable
{
    const float Fade = 0.25f;
    readonly TestGame game;
    readonly MenuBackgroundController controller;
    readonly WorldInfo a = new() { Name = "A", Order = 0 };
    readonly WorldInfo b = new() { Name = "B", Order = 1 };
    readonly WorldInfo c = new() { Name = "Deep Caves", Order = 2 };

    /// <summary>
    /// In this raw string single braces are JSON and double braces insert values. The root takes
    /// the given name, which tests read back to see which template was shown; the lamp's 0.8 and
    /// #FF8040 are the values the fade and grey checks rely on.
    /// </summary>
    static string Background(string name) => $$"""
        { "format": "template/1", "objects": [ { "id": "root", "name": "{{name}}",
          "components": [ { "type": "Vell.MenuBackground", "fields": { "fadeInDuration": {{Fade}}, "fadeOutDuration": {{Fade}} } } ],
          "children": [ { "name": "Lamp", "components": [ { "type": "Light2D", "fields": { "Intensity": 0.8, "Color": "#FF8040" } } ] } ] } ] }
        """;

    public MenuBackgroundTests()
    {
        game = TestGame.Create(new TestGameOptions
        {
            Content = new Dictionary<string, string>
            {
                ["templates/MenuBackground_A.tpl.json"] = Background("A"),
                ["templates/MenuBackground_B.tpl.json"] = Background("B"),
                ["templates/MenuBackground_DeepCaves.tpl.json"] = Background("DeepCaves"),
                // A template the index holds, but reached only by an address with a path in it.
                ["templates/MenuBackground_Sub/Inner.tpl.json"] = Background("Inner"),
            },
        });
        game.ExpectLog(LogLevel.Warning, "the framework is not started");
        // The worlds must be in place before the controller's first step, since it picks its first
        // world from them.
        StageManager.Instance = new StageManager { Worlds = [a, b, c] };
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        controller = new GameObject("Background").AddComponent<MenuBackgroundController>();
        game.Step();
    }

    public void Dispose() => game.Dispose();

    MenuBackground? Shown => controller.CurrentMenuBackground;

    bool Ready => controller.State == MenuBackgroundController.TransitionState.Ready;

    float LampIntensity => Shown!.GetComponentInChildren<Light2D>()!.Intensity;

    [Fact]
    public void TheFirstWorldFadesInToItsLightsIntensity()
    {
        Assert.True(game.StepUntil(() => Shown != null, 1f));
        Assert.Equal("A", Shown!.GameObject.Name.Replace("(Clone)", ""));
        Assert.Equal(MenuBackgroundController.TransitionState.FadeIn, controller.State);
        // Checked as soon as the background appears, while the fade-in still holds the light below
        // its own intensity.
        Assert.True(LampIntensity < 0.8f);
        Assert.True(game.StepUntil(() => Ready, 2f));
        Assert.Equal(0.8f, LampIntensity, 4);
        Assert.Equal(1f, Shown.Blend);
        Assert.Equal(0f, StageButton.GrayScale);
        Assert.Equal(1f, StageButton.Brightness);
    }

    [Fact]
    public void SteppingQuicklyThroughWorldsLoadsOnlyTheLastOne()
    {
        Assert.True(game.StepUntil(() => Ready, 2f));
        // No frame passes between these four calls, so they all meet the same fade-out and the
        // last one wins.
        controller.SetWorld(b);
        controller.SetWorld(c);
        controller.SetWorld(b);
        controller.SetWorld(c);
        Assert.True(game.StepUntil(() => Ready && Shown != null && controller.CurrentWorld == c, 3f));
        // A's background and C's: B's load never started, each request during the fade-out only changed the next world.
        Assert.Equal(2, controller.BackgroundsCreated);
        Assert.Equal(2, controller.LoadsStarted);

        // Asked again while its template loads, only the last world's load is used.
        controller.SetWorld(a);
        Assert.True(game.StepUntil(() => controller.State == MenuBackgroundController.TransitionState.Loading, 1f));
        controller.SetWorld(b);
        Assert.True(game.StepUntil(() => Ready && controller.CurrentWorld == b, 3f));
        // One more background than before, but two more loads: A's load was started and its result
        // dropped, then B's was started and used.
        Assert.Equal(3, controller.BackgroundsCreated);
        Assert.Equal(4, controller.LoadsStarted);
        Assert.Single(EngineObject.FindObjectsOfType<MenuBackground>());
    }

    /// <summary>
    /// Frames at 60 per second, rounded up: 0.25 s gives 15, and half of that in whole numbers is
    /// 7, which leaves the fade-out unfinished.
    /// </summary>
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f);

    [Fact]
    public void ComingBackDuringTheFadeOutFadesTheSameBackgroundInAgain()
    {
        Assert.True(game.StepUntil(() => Ready, 2f));
        var first = Shown;
        controller.SetWorld(b);
        game.Step(Frames(Fade) / 2);
        Assert.Equal(MenuBackgroundController.TransitionState.FadeOut, controller.State);
        Assert.True(first!.Blend is > 0f and < 1f);
        controller.SetWorld(a);
        Assert.True(game.StepUntil(() => Ready, 2f));
        Assert.Same(first, Shown);
        // Still only the first load: returning to A reverses the fade on the existing object.
        Assert.Equal(1, controller.LoadsStarted);
        Assert.Equal(1f, first.Blend);
        Assert.Equal(0.8f, LampIntensity, 4);
    }

    [Fact]
    public void ALockedWorldIsGreyAndItsStageButtonsGreyScaled()
    {
        Assert.True(game.StepUntil(() => Ready, 2f));
        controller.SetWorld(c);
        // The stage buttons turn grey within SetWorld itself, before any frame is stepped and
        // while A's background is still there.
        Assert.Equal(1f, StageButton.GrayScale);
        Assert.True(game.StepUntil(() => Ready && controller.CurrentWorld == c, 3f));
        // "Deep Caves" is looked up without its blank.
        Assert.Equal("DeepCaves", Shown!.GameObject.Name.Replace("(Clone)", ""));
        Assert.True(Shown.Locked);
        var lamp = Shown.GetComponentInChildren<Light2D>()!.Color;
        Assert.Equal(lamp.R, lamp.G, 4);
        Assert.Equal(lamp.G, lamp.B, 4);
        // The grey is the weighted sum of the lamp's channels: #FF8040 gives 0.299 + 0.295 +
        // 0.029, about 0.622, in all three.
        Assert.Equal(0.299f * 1f + 0.587f * (0x80 / 255f) + 0.114f * (0x40 / 255f), lamp.R, 3);
    }

    /// <summary>
    /// "Nowhere" has no template at all. "Sub/Inner" does have one in the content, so that case
    /// shows that the path alone is enough for a refusal.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "MenuBackground_Nowhere")]
    [InlineData("Sub/Inner", "MenuBackground_Sub/Inner")]
    [InlineData("Sub\\Inner", "MenuBackground_Sub\\Inner")]
    public void AnAddressThatIsNoTemplateOfTheIndexOrHoldsAPathIsRefused(string name, string address)
    {
        Assert.True(game.StepUntil(() => Ready, 2f));
        game.ExpectLog(LogLevel.Warning, $"'{address}'");
        controller.SetWorld(new WorldInfo { Name = name, Order = 0 });
        Assert.True(game.StepUntil(() => Ready && Shown == null, 2f));
        // The count stays at A's load, so the address is refused before loading starts; A's
        // background still goes away.
        Assert.Equal(1, controller.LoadsStarted);
        Assert.Empty(EngineObject.FindObjectsOfType<MenuBackground>());
    }

    [Fact]
    public void AParallaxLayerMovesAgainstTheCameraByItsFactor()
    {
        var camera = Camera.Main!;
        camera.GameObject.AddComponent<ParalaxCamera>();
        var layer = new GameObject("Layer");
        layer.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        layer.AddComponent<ParalaxLayer>().MoveFactor = 0.5f;
        // The layer is stepped before the camera moves, so that the move alone makes up the shift
        // checked below.
        game.Step(2);
        camera.Transform.Position += new Vector3(2f, -4f, 1f);
        game.Step();
        // The camera's move (2, -4, 1) times 0.5 is (1, -2, 0.5); taken from the start (1, 2, 3)
        // it leaves (0, 4, 2.5).
        Assert.Equal(new Vector3(0f, 4f, 2.5f), layer.Transform.LocalPosition);
    }
}
