namespace Engine.Rendering;

/// <summary>Stretch: the texture spans the whole line once. Tile: it repeats once per world unit of length.</summary>
public enum LineTextureMode { Stretch, Tile }
