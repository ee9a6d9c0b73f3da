namespace Engine.UI.Drawing;

/// <summary>How a canvas scaler picks the scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed factor.</summary>
    Fixed,

    /// <summary>The screen against a reference resolution, blending width and height on a log scale.</summary>
    ByScreenSize,

    /// <summary>The screen's dots per inch against a reference density.</summary>
    Physical,
}
