using Engine;
using Engine.UI;

namespace Tarnwick;

/// <summary>
/// The interface's software mouse cursor, drawn on a canvas of its own. The cursor that started last is
/// <see cref="Current"/>; switching its canvas off hides it (the screen capture does so while it copies the screen).
/// </summary>
public class CanvasMouseCursor : Behaviour
{
    public static CanvasMouseCursor? Current { get; private set; }

    public Canvas? canvas;

    /// <summary>Switches the canvas of <see cref="Current"/> on or off; nothing when there is no cursor.</summary>
    public static void SetActive(bool active)
    {
        var current = Current.OrNull();
        if (current != null) current.active = active;
    }

    /// <summary>Switches this cursor's canvas on or off.</summary>
    public bool active
    {
        get => canvas != null && canvas.Enabled;
        set
        {
            if (canvas != null) canvas.Enabled = value;
        }
    }

    protected override void Start() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => Current = null;
}
