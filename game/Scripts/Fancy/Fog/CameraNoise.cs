using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// The noise overlay over the camera; <see cref="Resize"/> scales it to the camera's view, and it resizes whenever
/// the ortho transition starts moving in or out.
/// </summary>
public class CameraNoise : Behaviour
{
    public Camera? TargetCamera;
    public OrthoTransition? Transition;
    /// <summary>Size of the overlay's sprite at scale 1, in world units.</summary>
    public Vector2 SpriteSize = Vector2.One;

    protected override void OnEnable()
    {
        if (Transition == null) return;
        Transition.TransitioningIn += onTransition;
        Transition.TransitioningOut += onTransition;
    }

    protected override void OnDisable()
    {
        if (Transition == null) return;
        Transition.TransitioningIn -= onTransition;
        Transition.TransitioningOut -= onTransition;
    }

    void onTransition(float progress) => Resize();

    public void Resize()
    {
        var camera = TargetCamera != null ? TargetCamera : Camera.Main;
        if (camera == null || SpriteSize.X <= 0f || SpriteSize.Y <= 0f) return;
        float height = camera.OrthographicSize * 2f;
        float width = height * camera.ViewRatio;
        Transform.LocalScale = new Vector3(width / SpriteSize.X, height / SpriteSize.Y, 1f);
    }
}
