namespace Engine.UI.Drawing;

/// <summary>How a filled image grows with its fill amount. Origins: Horizontal left 0 / right 1; Vertical bottom 0 /
/// top 1; Radial90 bottom-left 0, top-left 1, top-right 2, bottom-right 3; Radial180 and Radial360 bottom 0, left 1
/// (Radial360: right 1), top 2, right 3 (Radial360: left 3).</summary>
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
