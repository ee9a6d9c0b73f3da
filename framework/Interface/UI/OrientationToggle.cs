/*
 * Shows or hides its object as a canvas changes between landscape and portrait. Start finds a
 * reporter and assigns it through the property, which moves the subscription and schedules a first
 * update. From then on each size report calls update, which derived classes can override.
 */
using Engine;

namespace Tarnwick;

/// <summary>Shows its object only in one orientation of a reported canvas (width at least height is landscape).</summary>
public class OrientationToggle : Behaviour
{
    public enum ActiveOrientation
    {
        None = 0,
        Landscape = 1,
        Portrait = 2,
    }

    public ActiveOrientation activeOrientation = ActiveOrientation.None;
    public CanvasChangeReporter? canvasChangeReporter;
    /// <summary>
    /// The reporter that really holds the listener. It is kept apart from the public field, which
    /// can be set without subscribing.
    /// </summary>
    CanvasChangeReporter? listened;

    public CanvasChangeReporter? CanvasChangeReporter
    {
        get => canvasChangeReporter;
        set
        {
            if (listened != null && listened.CanvasChanged != null) listened.CanvasChanged.RemoveListener(update);
            listened = null;
            canvasChangeReporter = value;
            if (value == null) return;
            value.CanvasChanged ??= new CanvasChangeReporter.CanvasChangeEvent();
            value.CanvasChanged.AddListener(update);
            listened = value;
            if (GameObject.ActiveInHierarchy)
                CoroutineTween.CoroutineDelayedByFrameExecute(this, () =>
                {
                    // Reads listened when the frame comes, so a reporter assigned in the meantime
                    // is the one used.
                    var c = listened.OrNull()?.Canvas;
                    if (c != null) update(c);
                });
        }
    }

    protected override void Start()
    {
        var reporter = canvasChangeReporter != null ? canvasChangeReporter : FindObjectOfType<CanvasChangeReporter>();
        // Assigned through the property even when it came from the field, because only the setter
        // subscribes.
        CanvasChangeReporter = reporter;
    }

    protected override void OnDestroy()
    {
        if (listened != null && listened.CanvasChanged != null) listened.CanvasChanged.RemoveListener(update);
    }

    public static bool IsLandscape(Canvas canvas)
    {
        var size = canvas.RectTransform.Rect.Size;
        // A square canvas counts as landscape.
        return size.X >= size.Y;
    }

    /// <summary>Whether this component's orientation is the canvas's; None never is.</summary>
    public bool affectedByOrientation(Canvas canvas)
    {
        bool landscape = IsLandscape(canvas);
        return (landscape && activeOrientation == ActiveOrientation.Landscape) || (!landscape && activeOrientation == ActiveOrientation.Portrait);
    }

    /// <summary>
    /// Hiding the object leaves the listener in place, so a later report can show it again; with
    /// None it is hidden at every report.
    /// </summary>
    protected virtual void update(Canvas canvas) => GameObject.SetActive(affectedByOrientation(canvas));
}
