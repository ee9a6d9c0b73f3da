using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;

namespace Vell;

/// <summary>
/// Owns the stage's off-screen indicators. Announced things that are outside the view get an indicator on the edge of
/// an inset view rectangle, with the arrow of the eighth of the compass they lie in; records fade out from their
/// will-remove time and go back to the pool at their remove time (game time). Placement runs after every frame; the
/// controller sits at the view's centre.
/// </summary>
public class OutOfScreenIndicatorController : Behaviour
{
    public const float Forever = float.MaxValue;

    public readonly record struct AnnouncedIndicator(OutOfScreenIndicator Indicator, Transform Transform, IndicatorSettings Settings, float WillRemoveTime, float RemoveTime)
    {
        public bool Equals(AnnouncedIndicator other) => ReferenceEquals(Transform, other.Transform);

        public override int GetHashCode() => Transform.GetHashCode();
    }

    public static OutOfScreenIndicatorController? Instance { get; private set; }

    public IndicatorCache? GameObjectCache;
    public float Inset = 5f;
    public float AnnouncedIndicatorDuration = 0.5f;
    public float BlendingDuration = 0.1f;
    public PixelPerfectCameraSize? pixelPerfectCameraSize;
    /// <summary>The canvas rect the indicators are placed on; the screen without one.</summary>
    public RectTransform? canvasRect;

    readonly List<AnnouncedIndicator> announcedIndicators = new(8);
    List<AnnouncedIndicator> lastOutsideScreen = new(16), nowOutsideScreen = new(16);
    readonly List<AnnouncedIndicator> removing = new(16);
    Vector2 currentCenter, cameraSize, cameraSizRcp, cameraExtents, currentCameraBotLeft, canvasSize;
    float diagonalSlopeMin, diagonalSlopeMax;
    bool ready;

    public int AnnouncedCount => announcedIndicators.Count;
    public int RemovingCount => removing.Count;

    protected override void Start()
    {
        Instance = this;
        // In a stage the view is measured once the game is ready; a scene without a game measures it at once.
        if (MainController.Game == null) Measure();
        else GameControllerBase.RunOnGameReady(Measure);
    }

    void Measure()
    {
        if (!IsAlive) return;
        if (pixelPerfectCameraSize != null) pixelPerfectCameraSize.OnSizeChanged.AddListener(SizeChanged);
        SizeChanged();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (pixelPerfectCameraSize != null) pixelPerfectCameraSize.OnSizeChanged.RemoveListener(SizeChanged);
    }

    /// <summary>Takes the view's size (from the camera metrics, else the main camera) and the canvas size.</summary>
    public void SizeChanged()
    {
        Vector2 size;
        if (pixelPerfectCameraSize != null) size = PixelPerfectCameraSize.SizeExact;
        else
        {
            var camera = Camera.Main;
            float height = camera != null ? camera.OrthographicSize * 2f : 10f;
            size = new Vector2(height * (camera != null ? camera.Aspect : 16f / 9f), height);
        }
        var canvas = canvasRect != null ? canvasRect.Rect.Size : new Vector2(Screen.Width, Screen.Height);
        SetView(size, canvas);
    }

    /// <summary>The view's world size and the canvas size the indicators are placed on.</summary>
    public void SetView(Vector2 viewSize, Vector2 canvas)
    {
        cameraSize = viewSize;
        cameraSizRcp = new Vector2(1f / viewSize.X, 1f / viewSize.Y);
        cameraExtents = viewSize * 0.5f;
        canvasSize = canvas;
        float aspectRcp = viewSize.Y / viewSize.X;
        diagonalSlopeMax = aspectRcp * 1.2f;
        diagonalSlopeMin = aspectRcp * 0.8f;
        ready = true;
    }

    public void AnnounceIndicator(Transform transform, IndicatorSettings settings) =>
        AnnounceIndicator(transform, settings, Time.GameTime + AnnouncedIndicatorDuration);

    public void AnnounceIndicatorPermanent(Transform transform, IndicatorSettings settings) => AnnounceIndicator(transform, settings, Forever);

    public void AnnounceIndicator(Transform transform, IndicatorSettings settings, float removeTime)
    {
        if (GameObjectCache == null) return;
        var indicator = GameObjectCache.GetObject();
        indicator.Config(settings, BlendingDuration);
        announcedIndicators.Add(new AnnouncedIndicator(indicator, transform, settings, removeTime == Forever ? Forever : removeTime - BlendingDuration, removeTime));
    }

    public void RemoveIndicatorPermanent(Transform transform)
    {
        for (int i = 0; i < announcedIndicators.Count; i++)
        {
            if (!ReferenceEquals(announcedIndicators[i].Transform, transform)) continue;
            float now = Time.GameTime;
            announcedIndicators[i] = announcedIndicators[i] with { WillRemoveTime = now, RemoveTime = now + BlendingDuration };
            return;
        }
    }

    protected override void LateUpdate()
    {
        if (!ready) return;
        // The canvas is laid out by its scaler after the first frames; follow its size.
        if (canvasRect != null) canvasSize = canvasRect.Rect.Size;
        var p = Transform.Position;
        currentCenter = new Vector2(p.X, p.Y);
        currentCameraBotLeft = currentCenter - cameraExtents;
        Check();
    }

    void Check()
    {
        float now = Time.GameTime;
        for (int i = announcedIndicators.Count - 1; i >= 0; i--)
        {
            var record = announcedIndicators[i];
            if (record.Transform == null)
            {
                record = record with { WillRemoveTime = now, RemoveTime = now + BlendingDuration };
                announcedIndicators[i] = record;
            }
            bool wasOutside = lastOutsideScreen.Contains(record);
            if (now >= record.WillRemoveTime)
            {
                announcedIndicators.RemoveAt(i);
                removing.Add(record);
                record.Indicator.BlendOut();
                continue;
            }
            var target = Target(record);
            if (!Inside(target))
            {
                Place(record, target);
                if (!wasOutside) record.Indicator.BlendIn();
                nowOutsideScreen.Add(record);
            }
            else if (wasOutside)
            {
                Place(record, target);
                record.Indicator.BlendOut();
            }
        }
        for (int i = removing.Count - 1; i >= 0; i--)
        {
            var record = removing[i];
            if (now > record.RemoveTime)
            {
                removing.RemoveAt(i);
                if (GameObjectCache != null) GameObjectCache.ReturnObject(record.Indicator);
            }
            else if (record.Transform != null) Place(record, Target(record));
        }
        (lastOutsideScreen, nowOutsideScreen) = (nowOutsideScreen, lastOutsideScreen);
        nowOutsideScreen.Clear();
    }

    static Vector2 Target(in AnnouncedIndicator record)
    {
        if (record.Transform == null) return Vector2.Zero;
        var p = record.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    bool Inside(Vector2 p) => MathF.Abs(p.X - currentCenter.X) <= cameraExtents.X && MathF.Abs(p.Y - currentCenter.Y) <= cameraExtents.Y;

    void Place(in AnnouncedIndicator record, Vector2 p)
    {
        var half = new Vector2(MathF.Max(0f, cameraSize.X - Inset), MathF.Max(0f, cameraSize.Y - Inset)) * 0.5f;
        var c = Vector2.Clamp(p, currentCenter - half, currentCenter + half);
        var rect = record.Indicator.Transform as RectTransform;
        if (rect != null) rect.AnchoredPosition = (c - currentCameraBotLeft) * cameraSizRcp * canvasSize;
        record.Indicator.SelectArrow(Direction(p - currentCenter, diagonalSlopeMin, diagonalSlopeMax));
    }

    /// <summary>0 horizontal, 1 diagonal, 2 vertical: a slope of exactly the maximum is diagonal, of exactly the minimum horizontal.</summary>
    public static int SlopeClass(float slope, float slopeMin, float slopeMax) => slope > slopeMax ? 2 : slope > slopeMin ? 1 : 0;

    /// <summary>The arrow for a target at offset d from the view's centre: 0 right, counter-clockwise to 7 down-right.</summary>
    public static int Direction(Vector2 d, float slopeMin, float slopeMax)
    {
        int e = SlopeClass(MathF.Abs(d.Y / (d.X + 0.00001f)), slopeMin, slopeMax);
        if (d.X > 0f) return d.Y < 0f ? (8 - e) % 8 : e;
        return d.Y > 0f ? 4 - e : 4 + e;
    }
}
