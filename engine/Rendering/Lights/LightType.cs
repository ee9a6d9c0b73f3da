namespace Engine.Rendering.Lights;

/// <summary>
/// Global lights colour the whole light texture; point lights are discs or cones with a falloff; freeform lights
/// fill their shape path with a soft rim; sprite lights draw their cookie sprite. Parametric lights draw their
/// shape path like freeform lights.
/// </summary>
public enum LightType { Parametric, Freeform, Sprite, Point, Global }
