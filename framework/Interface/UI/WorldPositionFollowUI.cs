using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tarnwick;

/// <summary>
/// Keeps an interface element over a world object: after every frame in which the object moved, the element's
/// anchored position becomes the object's point in the main camera's view on the canvas, measured from the canvas
/// centre (the subtracted half size follows the pixel canvas scale). A still object causes no update, even when the
/// camera moves. With <see cref="separateAxes"/>, only the flagged axes follow.
/// </summary>
public class WorldPositionFollowUI : Behaviour
{
    public Canvas? canvas;
    public RectTransform? canvasTransform;
    public Transform? targetTransform;
    public bool separateAxes;
    public bool separateX = true;
    public bool separateY = true;

    [NonSerialized] Vector3 lastTargetPosition;
    [NonSerialized] bool placed;
    [NonSerialized] RectTransform? _rectTransform;
    [NonSerialized] Vector2 canvasHalf;
    [NonSerialized] Vector2 canvasHalfAdjusted;
    [NonSerialized] bool didCheckForPixelCanvasScaler;
    [NonSerialized] PixelCanvasScaler? scaler;

    public Canvas? Canvas => canvas;

    public Transform? TargetTransform
    {
        get => targetTransform;
        set
        {
            bool changed = !ReferenceEquals(value, targetTransform);
            targetTransform = value;
            if (changed) UpdatePosition();
        }
    }

    RectTransform Rect => _rectTransform ??= (RectTransform)Transform;

    public void SetCanvas(Canvas canvas)
    {
        this.canvas = canvas;
        canvasTransform = canvas ? canvas.RectTransform : null;
        canvasHalf = canvasHalfAdjusted = canvasTransform ? canvasTransform!.SizeDelta * 0.5f : Vector2.Zero;
    }

    protected override void Start()
    {
        if (canvas) SetCanvas(canvas!);
    }

    protected override void LateUpdate()
    {
        if (!targetTransform) return;
        var position = targetTransform!.Position;
        // The first frame always places the element: a target resting at the origin would otherwise never move it.
        if (placed && Vector3.DistanceSquared(position, lastTargetPosition) < 1e-10f) return;
        UpdatePosition();
        placed = true;
        lastTargetPosition = position;
    }

    public void UpdatePosition()
    {
        if (!canvas || !canvasTransform || !targetTransform) return;
        if (!didCheckForPixelCanvasScaler)
        {
            didCheckForPixelCanvasScaler = true;
            scaler = canvas!.GetComponent<PixelCanvasScaler>();
            if (scaler)
            {
                scaler!.OnChange.AddListener(OnScalerChanged);
                canvasHalfAdjusted = canvasHalf * scaler.ScaleFactor;
            }
        }
        var camera = Camera.Main;
        if (!camera) return;
        var v = camera!.WorldToViewportPoint(targetTransform!.Position);
        var size = canvasTransform!.SizeDelta;
        var p = new Vector2(v.X * size.X - canvasHalfAdjusted.X, v.Y * size.Y - canvasHalfAdjusted.Y);
        if (separateAxes)
        {
            var current = Rect.AnchoredPosition;
            if (!separateX) p.X = current.X;
            if (!separateY) p.Y = current.Y;
        }
        Rect.AnchoredPosition = p;
    }

    public void OnScalerChanged(PixelCanvasScaler changed)
    {
        canvasHalfAdjusted = canvasHalf * changed.ScaleFactor;
        UpdatePosition();
    }

    protected override void OnDestroy()
    {
        if (scaler) scaler!.OnChange.RemoveListener(OnScalerChanged);
        scaler = null;
        canvas = null;
    }
}
