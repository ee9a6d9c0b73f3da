namespace Tarnwick;

/// <summary>A canvas reporter that also has the safe-area handler compare the safe area at the canvas's scale.</summary>
public class SafeAreaChangeReporter : CanvasChangeReporter
{
    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        var canvas = Canvas;
        if (canvas != null) SafeAreaHandler.Instance.CheckSafeArea(canvas.ScaleFactor);
    }
}
