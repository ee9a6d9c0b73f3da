/*
 * Derives the main camera's sizes in world units, art pixels and screen pixels. Awake and Start go
 * through Register, which makes this instance the main one and calls UpdateMetrics; Update calls
 * it again on a change. The statics are shared by all instances, so the last write wins, while the
 * other figures belong to the instance. PixelCanvasScaler and PixelPerfectOverride recompute on
 * OnSizeChanged.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>
/// Publishes the main camera's metrics as static values: world size, art pixels per unit and the screen's pixel
/// size, for conversions between screen pixels, art pixels and world units. It updates on creation, on its first
/// frame and in every frame where the screen or the camera changed, raising <see cref="OnSizeChanged"/> each time.
/// A minimised window (no pixels) is no change: the last metrics stay.
/// </summary>
public class PixelPerfectCameraSize : Behaviour
{
    public static Camera? MainCamera { get; private set; }
    public static PixelPerfectCameraSize? MainCameraInstance { get; private set; }
    public static int PixelPerUnit { get; private set; } = 1;
    public static float UnitsPerPixel { get; private set; } = 1f;
    public static Vector2 SizeExact { get; private set; }
    public static float SquareUnits { get; private set; }
    public static int GamePixelWidth { get; private set; }
    public static int GamePixelHeight { get; private set; }

    public Camera? Camera;
    Vector2 sizeExactRcp;
    Vector2Int sizeInt;
    Vector2Int pixelSize;
    Vector2 worldExtents;
    Vector2 pixelSizeHalf;
    float unitsPerScreenPixel;
    int pixelRatio;
    public SceneEvent OnSizeChanged = new();
    public SceneEvent OnDestroyed = new();
    /// <summary>
    /// NaN equals nothing, so Update keeps calling UpdateMetrics until a run gets past its guard.
    /// </summary>
    float orthographicSize = float.NaN;
    float aspect = float.NaN;

    public Vector2 SizeExactRcp => sizeExactRcp;
    public Vector2Int SizeInt => sizeInt;
    public Vector2Int PixelSize => pixelSize;
    public Vector2 WorldExtents => worldExtents;
    public Vector2 PixelSizeHalf => pixelSizeHalf;
    public float UnitsPerScreenPixel => unitsPerScreenPixel;
    public int PixelRatio => pixelRatio;
    public float OrthographicSize => orthographicSize;
    public float Aspect => aspect;
    public float AspectRCP => 1f / aspect;

    /// <summary>The pixel-perfect camera beside the camera, if any.</summary>
    public PixelPerfectCamera? PixelPerfectCamera => Camera != null ? Camera.GetComponent<PixelPerfectCamera>() : GetComponent<PixelPerfectCamera>();

    protected override void Awake() => Register();

    /// <summary>
    /// Repeated so that listeners added since Awake get an OnSizeChanged.
    /// </summary>
    protected override void Start() => Register();

    void Register()
    {
        if (Camera == null) Camera = GetComponent<Camera>();
        MainCamera = Camera;
        MainCameraInstance = this;
        UpdateMetrics();
    }

    protected override void Update()
    {
        if (Camera == null) return;
        if (Screen.Width != GamePixelWidth || Screen.Height != GamePixelHeight
            || Camera.OrthographicSize != orthographicSize || Camera.ViewRatio != aspect)
            UpdateMetrics();
    }

    void UpdateMetrics()
    {
        // Returning before any write keeps the old pixel size, so a window restored unchanged
        // raises no event.
        if (Camera == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        var ppc = PixelPerfectCamera;
        PixelPerUnit = ppc != null ? ppc.AssetsPixelsPerUnit : (int)Sprite.DefaultPixelsPerUnit;
        UnitsPerPixel = 1f / PixelPerUnit;

        orthographicSize = Camera.OrthographicSize;
        aspect = Camera.ViewRatio;
        // The orthographic size is half the view height: 5 at ratio 1.6 gives 16 by 10 units.
        SizeExact = new Vector2(2f * orthographicSize * aspect, 2f * orthographicSize);
        sizeExactRcp = new Vector2(1f / SizeExact.X, 1f / SizeExact.Y);
        SquareUnits = SizeExact.X * SizeExact.Y;
        sizeInt = new Vector2Int((int)MathF.Ceiling(SizeExact.X), (int)MathF.Ceiling(SizeExact.Y));
        pixelSize = new Vector2Int((int)MathF.Round(SizeExact.X * PixelPerUnit), (int)MathF.Round(SizeExact.Y * PixelPerUnit));

        GamePixelWidth = Screen.Width;
        GamePixelHeight = Screen.Height;
        worldExtents = SizeExact / 2f;
        pixelSizeHalf = new Vector2(GamePixelWidth / 2, GamePixelHeight / 2);
        // Half the world height of one screen pixel; GetWorldPosition doubles it.
        unitsPerScreenPixel = orthographicSize / GamePixelHeight;
        // 1080 screen rows over 160 art rows is 6.75, rounded to 7.
        pixelRatio = pixelSize.Y > 0 ? (int)MathF.Round(GamePixelHeight / (float)pixelSize.Y) : 1;
        // Raised last because listeners read the values set above.
        OnSizeChanged.Invoke();
    }

    /// <summary>
    /// Scales the offset from the screen centre, with the vertical scale on both axes: at size 5
    /// and height 1080, Y 1080 lies 540 * 2 * 5 / 1080 = 5 units above the camera.
    /// </summary>
    public Vector2 GetWorldPosition(Vector2 ScreenPixelPosition)
    {
        var p = Camera != null ? Camera.Transform.Position : Transform.Position;
        return new Vector2(
            p.X + unitsPerScreenPixel * 2f * (ScreenPixelPosition.X - pixelSizeHalf.X),
            p.Y + unitsPerScreenPixel * 2f * (ScreenPixelPosition.Y - pixelSizeHalf.Y));
    }

    protected override void OnDestroy()
    {
        OnSizeChanged.RemoveAllListeners();
        // Must fire before its own list is emptied, or PixelCanvasScaler would not look for
        // another instance.
        OnDestroyed.Invoke();
        OnDestroyed.RemoveAllListeners();
    }

    /// <summary>
    /// Zero pixel sizes make the scaler and the override skip their work, and screen capture fall
    /// back to the screen's size.
    /// </summary>
    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        MainCamera = null;
        MainCameraInstance = null;
        PixelPerUnit = 1;
        UnitsPerPixel = 1f;
        SizeExact = default;
        SquareUnits = 0f;
        GamePixelWidth = 0;
        GamePixelHeight = 0;
    }
}
