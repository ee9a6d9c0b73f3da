using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>Carries a capture camera's texture, size and target material for scene wiring; it draws nothing itself.</summary>
public class RenderCapturer : Behaviour
{
    public RenderTexture? renderTexture;
    public Camera? camera;
    public int width;
    public int height;
    public Material? targetMaterial;

    public void Render() { }
}
