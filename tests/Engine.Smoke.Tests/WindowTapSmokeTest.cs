using System.Collections;
using Engine.Hosting;
using Engine.InputSystem;
using Engine.InputSystem.Devices;
using Engine.Serialization;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Smoke.Tests;

/// <summary>
/// A key tap and a click shorter than a frame in a real (hidden) window: both reach the window between two frames,
/// through the window system's own event entry points (as a display server's events do while Raylib polls), and the
/// engine reads each as pressed for one frame and released in the next.
/// </summary>
public unsafe class WindowTapSmokeTest(ITestOutputHelper output)
{
    static readonly List<string> seen = new();
    static string? failure;

    [SceneSource("TapSmoke")]
    sealed class TapScene : ISceneDefinition
    {
        public void Build(SceneBuilder s) => s.Object("Probe").Add<Probe>();
    }

    sealed class Probe : Behaviour
    {
        int tappedAt = -1;

        protected override void Start() => StartRoutine(Run());

        protected override void Update()
        {
            if (tappedAt < 0 || Time.FrameCount > tappedAt + 3) return;
            seen.Add($"{Time.FrameCount - tappedAt}: key {Input.Keyboard.IsPressed(Key.Space)}, left {Input.Mouse.IsPressed(MouseButton.Left)}");
        }

        IEnumerator Run()
        {
            while (Time.FrameCount < 5) yield return null;
            // After this frame's present, so after Raylib polled the window: the next frame reads the taps.
            yield return Wait.EndOfFrame;
            failure = Tap();
            if (failure is not null)
            {
                Application.Quit();
                yield break;
            }
            tappedAt = Time.FrameCount;
            while (Time.FrameCount <= tappedAt + 3) yield return null;
            Application.Quit();
        }

        /// <summary>Space and the left button pressed and released, as the display server's events would arrive.</summary>
        static string? Tap()
        {
            var f = WindowMouseButtons.LoadedFunctions("glfwGetCurrentContext", "_glfwInputKey", "_glfwInputMouseClick");
            if (f is null) return "the window library's functions were not found";
            nint window = ((delegate* unmanaged[Cdecl]<nint>)f[0])();
            if (window == 0) return "no current window";
            var key = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)f[1];
            var click = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)f[2];
            const int space = 32, press = 1, release = 0;
            key(window, space, 65, press, 0);
            key(window, space, 65, release, 0);
            click(window, 0, press, 0);
            click(window, 0, release, 0);
            return null;
        }
    }

    [Fact]
    public void AKeyTapAndAClickBetweenTwoFramesArePressedForOneFrame()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux())
        {
            output.WriteLine("Skipped: no DISPLAY (or not Linux). Run under xvfb-run to exercise the window.");
            return;
        }
        seen.Clear();
        failure = null;
        var result = SmokeArtifacts.Run(new HostOptions
        {
            Graphics = GraphicsMode.Raylib,
            Audio = AudioMode.Null,
            Clock = ClockMode.Fixed,
            Input = InputMode.Devices,
            Screen = (320, 180),
            HiddenWindow = true,
            Frames = 30,
            StartScene = "TapSmoke",
        });
        output.WriteLine(string.Join("\n", seen));
        Assert.Null(failure);
        Assert.Equal(0, result.Errors);
        Assert.True(WindowMouseButtons.Installed, "the window's button callback was not chained");
        Assert.Equal(["1: key True, left True", "2: key False, left False", "3: key False, left False"], seen);
    }
}
