using System.Numerics;

namespace Engine.UI.Drawing;

/// <summary>
/// Writes the scale factor of the root canvas on its object each UI layout phase (11), before the canvas is sized.
/// ByScreenSize blends log2(screen/reference) of width and height by <see cref="Match"/> (0 width … 1 height).
/// </summary>
[DisallowMultiple]
[Requires(typeof(Canvas))]
public sealed class CanvasScaler : Behaviour
{
    [Serialize("Mode")] CanvasScaleMode mode;
    [Serialize("ScaleFactor")] float scaleFactor = 1f;
    [Serialize("ReferenceResolution")] Vector2 referenceResolution = new(800, 600);
    [Serialize("Match")] float match;
    [Serialize("ReferenceDpi")] float referenceDpi = 96f;
    [Serialize("FallbackDpi")] float fallbackDpi = 96f;

    public CanvasScaleMode Mode { get => mode; set => mode = value; }
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value; }
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }
    public float Match { get => match; set => match = GameMath.Clamp01(value); }
    public float ReferenceDpi { get => referenceDpi; set => referenceDpi = value; }
    public float FallbackDpi { get => fallbackDpi; set => fallbackDpi = value; }

    /// <summary>The factor for a screen of the given size and density; 1 where the inputs give none.</summary>
    public float FactorFor(int width, int height, float dpi)
    {
        float f;
        switch (mode)
        {
            case CanvasScaleMode.ByScreenSize:
                if (width <= 0 || height <= 0 || !(referenceResolution.X > 0) || !(referenceResolution.Y > 0)) return 1f;
                float logW = MathF.Log2(width / referenceResolution.X), logH = MathF.Log2(height / referenceResolution.Y);
                f = MathF.Pow(2, GameMath.Lerp(logW, logH, GameMath.Clamp01(match)));
                break;
            case CanvasScaleMode.Physical:
                float d = dpi > 0 ? dpi : fallbackDpi;
                f = referenceDpi > 0 ? d / referenceDpi : 1f;
                break;
            default:
                f = scaleFactor;
                break;
        }
        return float.IsFinite(f) && f > 0 ? f : 1f;
    }

    internal void Apply(Canvas canvas) => canvas.ScaleFactor = FactorFor(Screen.Width, Screen.Height, Screen.Dpi);
}
