namespace Engine.Rendering;

/// <summary>Pixel formats of render targets: 8-bit RGBA, or half floats for light and other values above 1.</summary>
public enum RenderTextureFormat { RGBA8, RGBA16F }
