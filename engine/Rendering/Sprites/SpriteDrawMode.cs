namespace Engine.Rendering;

/// <summary>How a sprite renderer fills its area: the sprite once at its own size, nine-sliced to a size, or tiled over it.</summary>
public enum SpriteDrawMode { Simple, Sliced, Tiled }
