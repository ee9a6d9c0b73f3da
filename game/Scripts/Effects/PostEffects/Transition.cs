using Engine;
using Engine.Rendering;

/// <summary>
/// A camera's full-screen transition material and its blend <see cref="Interp"/>. The pipeline draws no per-camera
/// image effects and its cameras keep no depth texture, so <see cref="UseDepth"/> has nothing to ask for; both are
/// kept for the material's owner.
/// </summary>
public class Transition : Behaviour
{
    public Material? Material;
    public float Interp;
    public bool UseDepth;
}
