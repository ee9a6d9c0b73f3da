namespace Engine.UI.Drawing;

/// <summary>Where a canvas draws: over everything, in front of a camera, or in the world.</summary>
public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
