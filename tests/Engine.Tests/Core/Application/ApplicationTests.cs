/*
 * Exercises the static Application and Screen state: opening URLs, simulated focus and background
 * changes, quitting, resetting and resizing. That state outlives a test, so the constructor resets
 * it and routes EngineLog into a per-test list, and Dispose resets it again and detaches the
 * hooks. No game loop runs here; the tests take pending focus and pause changes and raise Quitting
 * themselves. Refusals and swallowed exceptions are checked through the captured log.
 */
using Xunit;

namespace Engine.Tests;

public class ApplicationTests : IDisposable
{
    readonly List<(LogLevel Level, string Message)> logs = new();

    public ApplicationTests()
    {
        Application.Reset();
        Screen.Reset();
        EngineLog.Handler = (level, message, _) => logs.Add((level, message));
    }

    public void Dispose()
    {
        // The opener may still point at a finished test's list or at a lambda that throws, so it
        // is detached before the next test.
        Application.UrlOpener = null;
        Application.Reset();
        Screen.Reset();
        EngineLog.Handler = null;
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/a?b=c#d", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("example.com", false)]
    [InlineData("http://", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void OpenURLOpensOnlyWebUrls(string? url, bool opened)
    {
        // Records what reaches the opener, so that it can be compared with the engine's own
        // OpenedUrls list.
        var handed = new List<string>();
        Application.UrlOpener = handed.Add;

        Application.OpenURL(url!);

        Assert.Equal(opened ? [url!] : [], Application.OpenedUrls);
        Assert.Equal(opened ? [url!] : [], handed);
        Assert.Equal(opened ? 0 : 1, logs.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void AThrowingUrlOpenerIsLoggedNotThrown()
    {
        Application.UrlOpener = _ => throw new InvalidOperationException("no browser");
        Application.OpenURL("https://example.com");
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Message.Contains("no browser"));
    }

    [Fact]
    public void SimulatedFocusAndBackgroundApplyWhenTheLoopTakesThem()
    {
        var focusEvents = new List<bool>();
        var pauseEvents = new List<bool>();
        Application.FocusChanged += focusEvents.Add;
        Application.PauseChanged += pauseEvents.Add;

        // Simulate calls only queue a change. IsPaused and IsFocused keep their old values, and no
        // event fires, until the matching TryTake call applies it.
        Application.SimulateBackground(true);
        Application.SimulateFocus(false);
        Assert.False(Application.IsPaused);
        Assert.True(Application.IsFocused);

        Assert.True(Application.TryTakePendingFocus(out bool focused));
        Assert.False(focused);
        Assert.True(Application.TryTakePendingPause(out bool paused));
        Assert.True(paused);
        Assert.True(Application.IsPaused);
        Assert.False(Application.IsFocused);
        Assert.Equal([false], focusEvents);
        Assert.Equal([true], pauseEvents);

        // The first take used up the pending change. Asking for the background again while already
        // paused queues nothing, so pauseEvents stays at one entry.
        Assert.False(Application.TryTakePendingPause(out _));
        Application.SimulateBackground(true);
        Assert.False(Application.TryTakePendingPause(out _));
        Assert.Equal([true], pauseEvents);
    }

    [Fact]
    public void AThrowingSubscriberDoesNotStopTheOthers()
    {
        int calls = 0;
        // The throwing handler subscribes first, so the counter reaches 1 only if raising
        // continues past the exception.
        Application.Quitting += () => throw new InvalidOperationException("boom");
        Application.Quitting += () => calls++;
        Application.RaiseQuitting();
        Assert.Equal(1, calls);
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void QuitOnlyRequests()
    {
        bool quitting = false;
        Application.Quitting += () => quitting = true;
        // Quit only sets QuitRequested; the Quitting event needs a separate RaiseQuitting call.
        Application.Quit();
        Assert.True(Application.QuitRequested);
        Assert.False(quitting);
    }

    [Fact]
    public void ResetRestoresDefaults()
    {
        // This focus change is left untaken, so Reset has to drop a queued change as well as
        // restore the applied values.
        Application.SimulateFocus(false);
        Application.Quit();
        Application.OpenURL("https://example.com");
        Application.FocusChanged += _ => throw new InvalidOperationException("stale subscriber");

        Application.Reset();

        Assert.False(Application.QuitRequested);
        Assert.Empty(Application.OpenedUrls);
        Assert.False(Application.TryTakePendingFocus(out _));
        Assert.True(Application.IsFocused);
        Assert.Equal(PlatformKind.Android, Application.Platform);
        Assert.True(Application.IsMobilePlatform);
    }

    [Fact]
    public void ScreenResizesAndReportsChanges()
    {
        var sizes = new List<(int, int)>();
        Screen.Resized += (w, h) => sizes.Add((w, h));
        (int W, int H, FullScreenMode Mode)? asked = null;
        Screen.WindowResizer = (w, h, m) => asked = (w, h, m);
        try
        {
            // The expected list below has no 1920x1080 entry, so this call must raise no Resized
            // event; only the two later sizes are reported.
            Screen.SetVirtual(1920, 1080);
            Screen.SetVirtual(1280, 720);
            Assert.Equal(new Rect(0, 0, 1280, 720), Screen.SafeArea);
            Screen.SetResolution(800, 600, FullScreenMode.Windowed);

            Assert.Equal([(1280, 720), (800, 600)], sizes);
            Assert.Equal((800, 600, FullScreenMode.Windowed), asked);
            Assert.False(Screen.FullScreen);
            Assert.Equal(new Resolution(800, 600, 60), Screen.CurrentResolution);
            Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetVirtual(0, 10));
        }
        finally
        {
            // The resizer captures a local of this test, so it is detached even when an assertion
            // fails.
            Screen.WindowResizer = null;
        }
    }
}
