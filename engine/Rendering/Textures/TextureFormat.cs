namespace Engine.Rendering;

/// <summary>Pixel layouts a device can hold. Everything generated today is 8-bit RGBA.</summary>
public enum TextureFormat { RGBA32 }
