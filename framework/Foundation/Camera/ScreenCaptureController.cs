using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>
/// Copies the screen into one reusable render texture for screen transitions. One process-wide instance, made on
/// first use; the texture is replaced only when the game's pixel size changes, so every capture of an unchanged
/// screen returns the same texture, overwritten.
/// </summary>
public sealed class ScreenCaptureController
{
    static ScreenCaptureController? instance;

    /// <summary>The copy of the screen into a texture; tests replace it to make a capture fail.</summary>
    internal static Action<RenderTexture> CopyScreen = ScreenCapture.CaptureInto;

    public static ScreenCaptureController Instance => instance ??= new ScreenCaptureController();

    /// <summary>The texture of the last capture; none before the first.</summary>
    public RenderTexture? RenderTexture { get; private set; }

    /// <summary>The captured image is stored upside down: consumers mirror it.</summary>
    public bool Flipped { get; }

    ScreenCaptureController() => Flipped = GraphicsInfo.UvStartsAtTop;

    /// <summary>
    /// Hides the software cursor, waits for the end of the frame when asked, copies the screen into
    /// <see cref="RenderTexture"/> at the frame's end and shows the cursor again (also when the capture fails).
    /// </summary>
    public async Task<RenderTexture> CaptureScreen(bool waitForEndOfFrame)
    {
        CanvasMouseCursor.SetActive(false);
        try
        {
            if (waitForEndOfFrame) await FrameTask.EndOfFrame();
            var texture = TextureForScreen();
            CopyScreen(texture);
            return texture;
        }
        finally
        {
            CanvasMouseCursor.SetActive(true);
        }
    }

    // The camera metrics give the game's pixel size; before any camera has published them, the screen's.
    RenderTexture TextureForScreen()
    {
        int width = PixelPerfectCameraSize.GamePixelWidth, height = PixelPerfectCameraSize.GamePixelHeight;
        if (width <= 0 || height <= 0) (width, height) = (Screen.Width, Screen.Height);
        var texture = RenderTexture;
        if (texture != null && texture.Width == width && texture.Height == height) return texture;
        if (texture != null)
        {
            texture.Release();
            EngineObject.Destroy(texture);
        }
        texture = new RenderTexture(width, height, RenderTextureFormat.RGBA8) { Name = "Screen capture" };
        RenderTexture = texture;
        return texture;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        instance = null;
        CopyScreen = ScreenCapture.CaptureInto;
    }
}
