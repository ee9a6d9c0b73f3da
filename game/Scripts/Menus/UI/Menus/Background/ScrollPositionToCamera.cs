using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// Moves the menu camera (or its parent) with the stage map's scroll position, per axis by
/// <see cref="influenceFactor"/>; once a stage is chosen the stage transition owns the camera and scrolling stops moving it.
/// </summary>
public class ScrollPositionToCamera : Behaviour, IEventListener
{
    public Vector3 initialCameraPosition;
    public Transform? target;
    public Vector2 influenceFactor;
    public bool scrollParent = true;
    public bool initialized;

    bool listening;

    protected override void Start()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        target = scrollParent && camera.Transform.Parent != null ? camera.Transform.Parent : camera.Transform;
        initialCameraPosition = target.LocalPosition;
        initialized = true;
        // A menu opened before the hub has set up has no event bus to listen on.
        if (EventManager.IsRunning)
        {
            EventManager.AddListener(MenuStageSelection.EventKeyStageSelected, this);
            listening = true;
        }

    }

    protected override void OnDestroy()
    {
        if (listening && EventManager.IsRunning) EventManager.RemoveListener(MenuStageSelection.EventKeyStageSelected, this);
        listening = false;
    }

    public void OnScrollPositionChanged(Vector2 scrollPosition)
    {
        if (!initialized || target == null) return;
        var local = target.LocalPosition;
        float x = influenceFactor.X != 0f ? influenceFactor.X * scrollPosition.X + initialCameraPosition.X : local.X;
        float y = influenceFactor.Y != 0f ? influenceFactor.Y * scrollPosition.Y + initialCameraPosition.Y : local.Y;
        target.LocalPosition = new Vector3(x, y, local.Z);
    }

    public void onEventReceived<T>(T sender, string key)
    {
        if (key == MenuStageSelection.EventKeyStageSelected) initialized = false;
    }
}
