/*
 * Draws the mouse pointer as canvas images and decides when the system cursor takes its place.
 * Start applies the current control scheme, then the current action map, and subscribes to changes
 * of both and of the canvas scale. After that, Update places the images each frame from the mouse
 * position relative to the game view. The helper, controller and scaler found in Start are kept,
 * so that OnDestroy unsubscribes from the same objects.
 */
using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.Rendering;
using Engine.UI;
using Tarnwick.Controls;

namespace Tarnwick;

/// <summary>
/// A software mouse cursor on its own overlay canvas: shown only for keyboard and mouse, with one image for menus and
/// one for play. Each frame it follows the mouse, clamped to the game view's edges; while the pointer is outside
/// the game view the system cursor is shown instead, and hidden again when it comes back.
/// </summary>
public class CanvasMouseCursor : Behaviour
{
    /// <summary>
    /// Set by each cursor as it starts, so the latest one wins; SetActive reaches that cursor and
    /// does nothing when there is none.
    /// </summary>
    static CanvasMouseCursor? current;

    public Canvas? canvas;
    public PixelCanvasScaler? pixelCanvasScaler;
    public RectTransform? transformCursor;
    public Image? imageUI;
    public Sprite? defaultSpriteUI;
    public Image? imageInGame;
    public Sprite? defaultSpriteInGame;
    public bool resetSpritesOnActionMapChange = true;
    /// <summary>
    /// One list for both images: the in-game and the menu setters index into the same array.
    /// </summary>
    public Sprite?[]? alternativeSprites;
    /// <summary>
    /// Holds whether the pointer was outside the view when last compared, so Update writes
    /// Cursor.Visible only when that changes.
    /// </summary>
    public bool shouldDisableSystemCursor = true;

    InputDeviceHelper? helper;
    InputController? controller;
    PixelCanvasScaler? scaler;

    /// <summary>The cursor that started last.</summary>
    public static CanvasMouseCursor? Current => current.OrNull();

    public static void SetActive(bool active)
    {
        var c = Current;
        if (c != null) c.active = active;
    }

    /// <summary>Switches this cursor's canvas on or off (the screen capture does so while it copies the screen).</summary>
    public bool active
    {
        get => canvas != null && canvas.Enabled;
        set
        {
            // Only the canvas is switched; the object stays active and Update goes on following
            // the mouse.
            if (canvas != null) canvas.Enabled = value;
        }
    }

    protected override void Start()
    {
        current = this;
        helper = InputDeviceHelper.Instance;
        controller = InputController.Instance;
        if (helper != null)
        {
            onControlSchemeChanged(helper.CurrentScheme);
            helper.ControlSchemeChanged += onControlSchemeChanged;
        }
        if (controller != null)
        {
            onActionMapChanged(controller.CurrentActionMap);
            controller.ActionMapChanged += onActionMapChanged;
        }
        scaler = pixelCanvasScaler.OrNull();
        if (scaler != null) scaler.OnChange.AddListener(onScaleChanged);
        Cursor.Visible = false;
    }

    protected override void OnDestroy()
    {
        // A cursor that started later has already taken this place and must keep it when an older
        // one is destroyed.
        if (ReferenceEquals(current, this)) current = null;
        if (helper != null) helper.ControlSchemeChanged -= onControlSchemeChanged;
        if (controller != null) controller.ActionMapChanged -= onActionMapChanged;
        if (scaler != null) scaler.OnChange.RemoveListener(onScaleChanged);
    }

    void onControlSchemeChanged(ControlScheme scheme)
    {
        Cursor.Visible = false;
        // The subscription outlasts deactivation, which is how the object comes back when the
        // scheme returns to keyboard and mouse. Dropping it on disable would leave the cursor
        // hidden for good.
        GameObject.SetActive(scheme == ControlScheme.KeyboardMouse);
    }

    void onActionMapChanged(ActionMap map)
    {
        if (resetSpritesOnActionMapChange) ResetDefaultSprites();
        // Exactly one of the two images is enabled for any map: the in-game one for InGame, the
        // menu one for all others.
        if (imageUI != null) imageUI.Enabled = map != ActionMap.InGame;
        if (imageInGame != null) imageInGame.Enabled = map == ActionMap.InGame;
    }

    void onScaleChanged(PixelCanvasScaler changed)
    {
        resize(imageUI);
        resize(imageInGame);
        if (canvas != null) canvas.ScaleFactor = changed.ScaleFactor;
    }

    static void resize(Image? image)
    {
        if (image != null) image.SetPixelsPerUnitAwareNativeSize();
    }

    public void ResetDefaultSprites()
    {
        ResetDefaultInGameSprite();
        ResetDefaultUISprite();
    }

    public void ResetDefaultInGameSprite() => reset(imageInGame, defaultSpriteInGame);

    public void ResetDefaultUISprite() => reset(imageUI, defaultSpriteUI);

    static void reset(Image? image, Sprite? sprite)
    {
        // An image without a default keeps its sprite, and one that already shows the default is
        // not sized again.
        if (image == null || sprite == null || image.Sprite == sprite) return;
        image.Sprite = sprite;
        image.SetPixelsPerUnitAwareNativeSize();
    }

    public void SetAlternativeInGameSprite(int index) => setAlternative(imageInGame, ref defaultSpriteInGame, index);

    public void SetAlternativeUISprite(int index) => setAlternative(imageUI, ref defaultSpriteUI, index);

    void setAlternative(Image? image, ref Sprite? defaultSprite, int index)
    {
        if (!GameObject.ActiveSelf || image == null) return;
        // Remembers the sprite in place before the first swap, so the reset methods can bring it
        // back. This happens even when the index turns out to be out of range.
        if (defaultSprite == null) defaultSprite = image.Sprite;
        if (alternativeSprites == null || index < 0 || index >= alternativeSprites.Length) return;
        var sprite = alternativeSprites[index];
        if (image.Sprite == sprite) return;
        image.Sprite = sprite;
        image.SetPixelsPerUnitAwareNativeSize();
    }

    /// <summary>The camera whose view counts as the game view: the metrics' main camera, else the main camera.</summary>
    static Camera? viewCamera()
    {
        var camera = PixelPerfectCameraSize.MainCamera.OrNull();
        return camera != null ? camera : Camera.Main;
    }

    protected override void Update()
    {
        var mouse = Input.MousePosition;
        var camera = viewCamera();
        Vector2 viewport;
        if (camera != null)
        {
            var v = camera.ScreenToViewportPoint(new Vector3(mouse, 0));
            // Viewport coordinates run from 0 to 1 across the camera's view, whatever part of the
            // screen it covers.
            viewport = new Vector2(v.X, v.Y);
        }
        else viewport = new Vector2(Screen.Width > 0 ? mouse.X / Screen.Width : 0, Screen.Height > 0 ? mouse.Y / Screen.Height : 0);
        // The edges belong to the view: exactly 0 or 1 still counts as inside.
        bool outside = viewport.X < 0 || viewport.Y < 0 || viewport.X > 1 || viewport.Y > 1;
        if (outside != shouldDisableSystemCursor)
        {
            Cursor.Visible = outside;
            shouldDisableSystemCursor = outside;
        }
        if (transformCursor == null) return;
        // Clamping holds the drawn cursor at the nearest edge while the pointer is outside.
        float x = Math.Clamp(viewport.X, 0f, 1f), y = Math.Clamp(viewport.Y, 0f, 1f);
        Vector2 origin = Vector2.Zero, size;
        if (camera != null && (canvas == null || canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay))
        {
            // An overlay canvas spans the screen: the game view is the camera's pixel rectangle on it.
            var r = camera.PixelRect;
            origin = new Vector2(r.X, r.Y);
            size = new Vector2(r.Width, r.Height);
        }
        else size = scaler != null ? scaler.CanvasSize : new Vector2(Screen.Width, Screen.Height);
        // With a pixel rectangle at x 100 and 800 wide, a viewport x of 1.2 is clamped to 1 and
        // gives 100 + 1 * 800 = 900, the right edge of the view.
        transformCursor.Position = new Vector3(origin.X + x * size.X, origin.Y + y * size.Y, 0);
    }

    /// <summary>
    /// A static field can outlive the scene that set it, so it is cleared at startup.
    /// </summary>
    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => current = null;
}
