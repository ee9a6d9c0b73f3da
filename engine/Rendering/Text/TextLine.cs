namespace Engine.Rendering;

/// <summary>One laid-out line: the source characters it shows and where it sits (y up, from the box's bottom-left).</summary>
public readonly record struct TextLine(int StartIndex, int Length, float X, float Top, float Baseline, float Width, bool Ellipsis);
