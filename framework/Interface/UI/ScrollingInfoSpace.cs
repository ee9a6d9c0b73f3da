namespace Tarnwick;

/// <summary>How a floating text's position is given: in the world (through the main camera) or on the canvas.</summary>
public enum ScrollingInfoSpace
{
    World = 0,
    Canvas = 1,
}
