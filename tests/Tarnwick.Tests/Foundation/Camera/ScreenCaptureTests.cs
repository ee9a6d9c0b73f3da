/*
 * Runs screen captures in a test game and checks the returned task, the texture it carries and the
 * visibility of the software cursor. CaptureScreen(false) finishes within the call, while
 * CaptureScreen(true) hides the cursor and needs frames to be stepped before its task ends. The
 * tests share one path through ScreenCaptureController.Instance, which keeps its latest texture
 * between captures.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The screen capture for transitions: one texture per screen size, the software cursor hidden while it copies.</summary>
public class ScreenCaptureTests : EngineFixture
{
    public ScreenCaptureTests() : base(new TestGameOptions { Screen = (1920, 1080) }) => Game.Step();

    // The capture's result once its task has run to its end.
    static RenderTexture Done(Task<RenderTexture> capture)
    {
        // Checked first so that reading Result cannot block on a task that is still waiting for a
        // frame.
        Assert.True(capture.IsCompletedSuccessfully);
#pragma warning disable xUnit1031 // completed already
        return capture.Result;
#pragma warning restore xUnit1031
    }

    CanvasMouseCursor MakeCursor()
    {
        var go = new GameObject("Cursor");
        var cursor = go.AddComponent<CanvasMouseCursor>();
        cursor.canvas = go.AddComponent<Canvas>();
        Game.Step();
        Assert.Same(cursor, CanvasMouseCursor.Current);
        return cursor;
    }

    [Fact]
    public void CapturesOfAnUnchangedScreenShareOneTextureAndANewSizeReplacesIt()
    {
        var controller = ScreenCaptureController.Instance;
        Assert.Same(controller, ScreenCaptureController.Instance);
        Assert.Null(controller.RenderTexture);
        Assert.Equal(GraphicsInfo.UvStartsAtTop, controller.Flipped);

        var texture = Done(controller.CaptureScreen(false));
        Assert.Equal((1920, 1080), (texture.Width, texture.Height));
        Game.Step();
        var second = controller.CaptureScreen(true);
        Assert.True(Game.StepUntil(() => second.IsCompleted, 1f));
        Assert.Same(texture, Done(second));

        // Turning the screen keeps the pixel count but swaps width and height, and that alone
        // calls for a new texture. The old one is destroyed, which is checked once a frame has
        // passed.
        Screen.SetVirtual(1080, 1920);
        var turned = Done(controller.CaptureScreen(false));
        Assert.NotSame(texture, turned);
        Assert.Equal((1080, 1920), (turned.Width, turned.Height));
        Assert.Same(turned, controller.RenderTexture);
        Game.Step();
        Assert.False(texture.IsAlive());
    }

    [Fact]
    public void TheCursorIsHiddenUntilTheEndOfTheFrameThenShownAgain()
    {
        var cursor = MakeCursor();
        var capture = ScreenCaptureController.Instance.CaptureScreen(true);
        Assert.False(cursor.active);
        Assert.False(capture.IsCompleted);
        Assert.True(Game.StepUntil(() => capture.IsCompleted, 1f));
        Assert.True(capture.IsCompletedSuccessfully);
        Assert.True(cursor.active);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedCaptureFailsItsTaskAndShowsTheCursorAgain(bool waitForEndOfFrame)
    {
        var cursor = MakeCursor();
        // The static copy hook throws for both timings; the failure must end up in the task, and
        // the cursor must come back even so.
        ScreenCaptureController.CopyScreen = _ => throw new InvalidOperationException("no screen");
        var capture = ScreenCaptureController.Instance.CaptureScreen(waitForEndOfFrame);
        Game.StepUntil(() => capture.IsCompleted, 1f);
        Assert.True(capture.IsFaulted);
        // Task.Exception is an AggregateException, so the thrown error is its inner one.
        Assert.Equal("no screen", capture.Exception!.InnerException!.Message);
        Assert.True(cursor.active);
    }

    [Fact]
    public void WithoutACursorTheCaptureStillRuns()
    {
        var capture = ScreenCaptureController.Instance.CaptureScreen(true);
        Assert.True(Game.StepUntil(() => capture.IsCompleted, 1f));
        Assert.True(capture.IsCompletedSuccessfully);
    }
}
