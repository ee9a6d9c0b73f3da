using Engine;

namespace Tarnwick;

/// <summary>Raises <see cref="CanvasChanged"/> with its canvas whenever the canvas's rectangle changes size.</summary>
public class CanvasChangeReporter : Behaviour
{
    [Serializable]
    public class CanvasChangeEvent : SceneEvent<Canvas>;

    public CanvasChangeEvent? CanvasChanged = new();
    Canvas? _canvas;

    public Canvas? Canvas => _canvas != null ? _canvas : _canvas = GetComponent<Canvas>();

    protected override void OnRectTransformDimensionsChange()
    {
        var canvas = Canvas;
        if (CanvasChanged != null && canvas != null) CanvasChanged.Invoke(canvas);
    }
}
