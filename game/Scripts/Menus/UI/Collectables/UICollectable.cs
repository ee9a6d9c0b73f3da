using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;

namespace Vell;

/// <summary>
/// The display's copy of a collected object: placed on the display canvas over the spot where the object was on
/// screen, it flies to its place (0.5 s of game time, easing in), can be crossed out after a failed run and plays a
/// confirmation (grows to twice its size, turns twice and fades over 1.5 s of real time). Its animations run in its
/// own frame step, so flying, crossing out and confirming allocate nothing.
/// </summary>
public class UICollectable : Behaviour
{
    public const float FlightTime = 0.5f;
    public const float ConfirmTime = 1.5f;

    public CanvasGroup? canvasGroup;
    public Image? mainImage;
    public Image? outlineImage;
    /// <summary>The cross-out stroke, an image with fill, inactive until crossed out.</summary>
    public Image? crossOutImage;

    protected Camera? mainCamera;
    protected Canvas? canvas;
    protected RectTransform? canvasTransform;
    protected float canvasScaleFactor = 1f;
    protected Vector2 canvasHalfSize;
    RectTransform? ownRectTransform;

    bool flying;
    float flightElapsed;
    Vector2 flightStart, flightEnd;
    Action<UICollectable>? flightDone;
    Transform? pendingTarget;
    Action<UICollectable>? pendingDone;
    int pendingFrame;
    CrossOutStroke crossOut;
    bool confirming;
    float confirmElapsed;

    public RectTransform RectTransform => ownRectTransform ??= (RectTransform)Transform;
    public bool IsFlying => flying;
    public bool IsConfirming => confirming;

    /// <summary>Takes what the copy shows from the collectable and places it over the collectable's world position.</summary>
    public virtual void SetCollectable(Collectable collectable, Vector3 position, Canvas canvas, Camera? camera) => Place(position, canvas, camera);

    /// <summary>Places the copy over a world position seen by the camera (a screen position without one).</summary>
    protected void Place(Vector3 position, Canvas onCanvas, Camera? camera)
    {
        mainCamera = camera;
        canvas = onCanvas;
        canvasTransform = onCanvas.RectTransform;
        var size = canvasTransform.Rect.Size;
        float gameWidth = PixelPerfectCameraSize.GamePixelWidth > 0 ? PixelPerfectCameraSize.GamePixelWidth : Screen.Width;
        canvasScaleFactor = gameWidth > 0 ? size.X / gameWidth : 1f;
        canvasHalfSize = size * 0.5f;
        var screen = camera != null ? camera.WorldToScreenPoint(position) : position;
        RectTransform.AnchoredPosition = ToCanvas(new Vector2(screen.X, screen.Y));
    }

    /// <summary>A screen position as an anchored position on the canvas, measured from its centre.</summary>
    public Vector2 ToCanvas(Vector2 screen) =>
        new(screen.X * canvasScaleFactor - canvasHalfSize.X, screen.Y * canvasScaleFactor - canvasHalfSize.Y);

    /// <summary>Flies to a screen position; <paramref name="onComplete"/> gets the copy on arrival.</summary>
    public void MoveAnimatedTo(Vector2 screenPosition, Action<UICollectable>? onComplete)
    {
        flightStart = RectTransform.AnchoredPosition;
        flightEnd = ToCanvas(screenPosition);
        flightElapsed = 0f;
        flightDone = onComplete;
        flying = true;
    }

    /// <summary>Flies to where <paramref name="target"/> is one frame from now (once a layout has placed it); the
    /// target is read as a screen position, as the elements of an overlay canvas are.</summary>
    public void FlyToNextFrame(Transform target, Action<UICollectable>? onComplete)
    {
        pendingTarget = target;
        pendingDone = onComplete;
        pendingFrame = Time.FrameCount;
    }

    /// <summary>After <paramref name="delay"/> seconds of real time the stroke appears and fills over 0.3 s.</summary>
    public void CrossOut(float delay) => crossOut.Start(delay);

    public void ShowConfirmedAnimation()
    {
        confirmElapsed = 0f;
        confirming = true;
    }

    protected override void Update()
    {
        if (pendingTarget != null && pendingFrame != Time.FrameCount)
        {
            var at = pendingTarget.Position;
            var done = pendingDone;
            (pendingTarget, pendingDone) = (null, null);
            MoveAnimatedTo(new Vector2(at.X, at.Y), done);
        }
        if (flying) Fly();
        crossOut.Step(crossOutImage);
        if (confirming) Confirm();
    }

    void Fly()
    {
        flightElapsed += Time.DeltaTime;
        float t = flightElapsed / FlightTime;
        if (t > 1f) t = 1f;
        RectTransform.AnchoredPosition = flightStart + (flightEnd - flightStart) * (t * t * t);
        if (t < 1f) return;
        flying = false;
        var done = flightDone;
        flightDone = null;
        done?.Invoke(this);
    }

    void Confirm()
    {
        confirmElapsed += Time.UnscaledDeltaTime;
        float t = GameMath.Clamp01(confirmElapsed / ConfirmTime);
        float u = 1f - t, e = 1f - u * u * u;
        Transform.LocalScale = new Vector3(1f + e, 1f + e, 1f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -720f * e * (MathF.PI / 180f));
        if (canvasGroup != null) canvasGroup.Alpha = 1f - e;
        if (t >= 1f) confirming = false;
    }

    /// <summary>Shows a sprite at its native size (the outline also takes the colour); without a sprite the image turns
    /// transparent.</summary>
    protected static void SetPicture(Image? image, Sprite? sprite, Color color)
    {
        if (image == null) return;
        if (sprite == null)
        {
            image.Color = new Color(0f, 0f, 0f, 0f);
            return;
        }
        image.Sprite = sprite;
        image.Color = color;
        image.GameObject.SetActive(true);
        image.SetPixelsPerUnitAwareNativeSize();
    }
}
