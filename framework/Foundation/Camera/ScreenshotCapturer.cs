using Engine;
using System.Numerics;
using Tarnwick.Controls;

namespace Tarnwick;

/// <summary>Screenshot settings carried in scene data; nothing in the game acts on them.</summary>
public sealed class ScreenshotCapturer : Behaviour
{
    public string CaptureKey = "s";
    public string PauseKey = "p";
    public string Filename = "Screenshot";
    public string Separator = "_";
    public bool AddResolution;
    public bool AddTimeStamp = true;
    public bool UpdateCameraScalesOnPause;
    public bool dontDestroyOnLoad = true;
    public string pauseOnInputAction = "";
    public ActionMap pauseOnInputActionMap = ActionMap.InGame;
    public InputController? inputController;

    // Run-time state of the capture tool, kept with the settings; unused in the game.
#pragma warning disable CS0169
    Vector2 lastUpdatedResolution;
    bool paused;
    bool captureKeyDown;
#pragma warning restore CS0169
}
