/*
 * Tests the opening from its parts up to the whole: the gauge on its own, the fall's render
 * texture on its own, then a run from the intro scene into the first stage. The gauge is driven in
 * two ways, by direct Step calls with a chosen time and by game frames between Animate and
 * StopAnimate. The full run relies on the same gauge speed, half the range per second, to predict
 * the level after a hold.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Tarnwick;
using Tarnwick.Controls;
using Xunit;

namespace Vell.Tests;

/// <summary>The opening sequence: the gauge's sweep, the press that fires the cannon, the fall's texture and speed,
/// and the whole way from the intro into the first stage.</summary>
public sealed class OpeningSequenceTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-opening");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void TheGaugeSweepsFromNoughtToFullInTwoSecondsAndBackAndKeepsItsLevelBetweenHolds()
    {
        using var game = TestGame.Create();
        var gauge = new GameObject("gauge").AddComponent<IntroGauge>();
        // Eight quarter seconds: 2 s up.
        for (int i = 0; i < 7; i++) gauge.Step(0.25f);
        // Seven steps of 0.25 s at 0.5 a second give 0.875, so the gauge is still rising; the
        // eighth reaches 1 and turns it round.
        Assert.True(gauge.up);
        gauge.Step(0.25f);
        Assert.Equal(1f, gauge.percentage, 3);
        Assert.False(gauge.up);
        Assert.Equal(-1f, gauge.direction);
        for (int i = 0; i < 4; i++) gauge.Step(0.25f);
        // Four steps down take off 4 × 0.125 = 0.5, and the next four reach 0, where the direction
        // flips again.
        Assert.Equal(0.5f, gauge.percentage, 3);
        for (int i = 0; i < 4; i++) gauge.Step(0.25f);
        Assert.Equal(0f, gauge.percentage, 3);
        Assert.True(gauge.up);

        // Held: it moves on game time; released: it stays where it is.
        game.Step(2);
        // Direct Step calls work on a disabled gauge; game frames move it only once Animate has
        // been called.
        Assert.False(gauge.Enabled);
        gauge.Animate();
        game.StepSeconds(0.5f);
        float level = gauge.percentage;
        // Half a second at 0.5 a second gives 0.25; the margin allows for frames that do not
        // divide the time evenly.
        Assert.InRange(level, 0.2f, 0.3f);
        gauge.StopAnimate();
        game.StepSeconds(1f);
        Assert.Equal(level, gauge.percentage);
    }

    [Fact]
    public void TheFallsTextureIsMadeAgainOnlyWhenItNoLongerHasTheGamesPixelSize()
    {
        using var game = TestGame.Create();
        var root = new GameObject("fall");
        var scene = root.AddComponent<FallingScene>();
        scene.camera = new GameObject("fallCamera").AddComponent<Camera>();
        scene.rawImage = root.AddComponent<Engine.UI.Drawing.RawImage>();
        // Camera and image must both be set by now, since this call gives the two of them the same
        // texture.
        scene.CameraSizeChanged();
        var first = scene.camera.TargetTexture!;
        Assert.NotNull(first);
        Assert.Same(first, scene.rawImage.Texture);
        scene.CameraSizeChanged();
        Assert.Same(first, scene.camera.TargetTexture);
        // A texture two pixels too wide stands in for a changed window size, so the next call has
        // to replace it with one of the first size.
        scene.camera.TargetTexture = new RenderTexture(first.Width + 2, first.Height);
        scene.CameraSizeChanged();
        Assert.NotSame(first, scene.camera.TargetTexture);
        Assert.Equal((first.Width, first.Height), (scene.camera.TargetTexture!.Width, scene.camera.TargetTexture.Height));
    }

    /// <summary>
    /// Looked up afresh on each use and null once the intro is gone, which is why the wait for the
    /// fall accepts null as well.
    /// </summary>
    static OpeningIntro? Intro => EngineObject.FindObjectOfType<OpeningIntro>();

    [Fact]
    public void APressAndReleaseFiresTheCannonAndTheFallLeadsIntoTheFirstStage()
    {
        using var host = new VellHost(folder.Path, startScene: "Intro");
        var game = host.Game;
        Assert.True(game.StepUntil(() => Intro is { Current: OpeningIntro.Phase.WaitingForShoot }, 10f), "the pilot did not walk in");
        Assert.Equal(ActionMap.Intro, InputController.Instance!.CurrentActionMap);
        var intro = Intro!;
        var gauge = intro.gauge!;
        Assert.False(intro.cannon!.ActiveSelf);
        game.Step(30);
        // Thirty frames without a key leave the gauge at nought, so only the hold below can raise
        // it.
        Assert.Equal(0f, gauge.percentage);
        game.Input.Key(Key.Enter).Press();
        game.StepSeconds(1f);
        Assert.Equal(OpeningIntro.Phase.Aiming, intro.Current);
        // One second of holding at 0.5 a second should read about 0.5.
        Assert.InRange(gauge.percentage, 0.4f, 0.6f);
        game.Input.Key(Key.Enter).Release();
        game.Step(2);
        Assert.True(intro.cannon.ActiveSelf);
        // Read after the release has been handled, so the exact comparison ten frames later proves
        // that the gauge has stopped.
        float level = gauge.percentage;
        game.Step(10);
        Assert.Equal(level, gauge.percentage);
        Assert.True(game.StepUntil(() => Intro == null || Intro.Current == OpeningIntro.Phase.Falling, 5f));
        Assert.True(game.StepUntil(() => GameControllerBase.GameShown, 20f), "the first stage was not shown");
        Assert.Equal(LoadingUI.Type.CrossFadeIntro, LoadingUI.LoadingType);
        Assert.Equal(("mine_01", 0), (host.Record.LastSelectedLevelId, host.Record.LastSelectedWorldIndex));
        Assert.Equal("mine_01", StageController.Instance!.CurrentStage!.StageInfo!.Id);
    }
}
