/*
 * Selects sampling beyond the texture's edges; both texture classes start at Clamp.
 */
namespace Engine.Rendering;

public enum TextureWrapMode { Clamp, Repeat }
