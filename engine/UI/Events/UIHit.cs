using System.Numerics;
using Engine.UI.Drawing;

namespace Engine.UI.Events;

/// <summary>A graphic under a pointer: the object, its canvas, its draw depth in the canvas and where it was hit.</summary>
public readonly record struct UIHit(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, CanvasRaycaster? Raycaster, int Depth,
    float Distance, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject != null;
}
