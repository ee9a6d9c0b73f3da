using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.PhysicsSystem;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>
/// Raises <see cref="Interacted"/> when the player taps or clicks its own 2D collider: on the press, or (by
/// default) on the release, wherever the press began.
/// </summary>
public class Interactable2D : Behaviour
{
    public class InteractableEvent : SceneEvent<Transform>;

    public InteractableEvent Interacted = new();
    public Transform? interactionTransform;
    public bool interactOnDown;

    protected override void Update()
    {
        if (!pointerActed(out var screen)) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        if (hit == null || hit.GameObject != GameObject) return;
        Interacted.Invoke(interactionTransform != null ? interactionTransform : Transform);
    }

    // A touch when there is one, else the left mouse button.
    bool pointerActed(out Vector2 screen)
    {
        var touches = Input.Touches;
        if (touches.Count > 0)
        {
            var touch = touches[0];
            screen = touch.Position;
            return interactOnDown ? touch.Phase == TouchPhase.Began : touch.Phase is TouchPhase.Ended;
        }
        screen = Input.MousePosition;
        return interactOnDown ? Input.GetMouseButtonDown(0) : Input.GetMouseButtonUp(0);
    }
}
