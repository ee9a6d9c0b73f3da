using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tarnwick;

/// <summary>Turns an interface element's place on the screen back into a world position at a chosen depth.</summary>
public class WorldPositionUI : Behaviour
{
    public Canvas? canvas;
    public RectTransform? canvasTransform;

    [NonSerialized] RectTransform? _rectTransform;

    /// <summary>The world point under the element at world depth <paramref name="z"/>; zero without a canvas or camera.</summary>
    public Vector3 GetWorldPosition(float z, Camera? camera = null)
    {
        if (!canvas) return Vector3.Zero;
        _rectTransform ??= (RectTransform)Transform;
        var cam = camera ? camera! : Camera.Main;
        if (!cam) return Vector3.Zero;
        // On a screen canvas the element's world position is in screen pixels.
        var p = _rectTransform.Position;
        return cam!.ScreenToWorldPoint(new Vector3(p.X, p.Y, z - cam.Transform.Position.Z));
    }
}
