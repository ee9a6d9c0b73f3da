using System.Numerics;
using Engine.InputSystem;
using Engine.InputSystem.Actions;
using Engine.InputSystem.Devices;

namespace Engine.UI.Events;

/// <summary>
/// Interface input from an action map shaped like the "UI" map: Point, Click and ScrollWheel make the mouse pointer
/// (id -1), Navigate, Submit and Cancel drive navigation, and every touch is a pointer of its own (its finger id),
/// present in the frame it ends so a tap releases where it was. A Point driven by the touchscreen is left to the touches.
/// </summary>
internal sealed class ActionUIInput : IUIInputSource
{
    InputActionMap? map;
    InputAction? point, click, scroll, navigate, submit, cancel;
    readonly List<UIPointerInput> pointers = new();

    /// <summary>Reads this map from now on; false when there is none.</summary>
    public bool Bind(InputActionMap? next)
    {
        if (ReferenceEquals(next, map)) return map != null;
        map = next;
        point = next?.FindAction("Point");
        click = next?.FindAction("Click");
        scroll = next?.FindAction("ScrollWheel");
        navigate = next?.FindAction("Navigate");
        submit = next?.FindAction("Submit");
        cancel = next?.FindAction("Cancel");
        return next != null;
    }

    /// <summary>Takes this frame's pointers from the actions and the touches.</summary>
    public void Sample()
    {
        pointers.Clear();
        bool touching = false;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Canceled) continue;
            touching = true;
            pointers.Add(new UIPointerInput(t.FingerId, t.Position, t.IsInProgress, Vector2.Zero));
        }
        if (point == null || !point.Enabled) return;
        if (touching && point.ActiveControl?.Device is Touchscreen) return;
        bool down = click != null && click.Enabled && click.ReadValue<float>() >= 0.5f;
        var wheel = scroll != null && scroll.Enabled ? scroll.ReadValue<Vector2>() : Vector2.Zero;
        pointers.Add(new UIPointerInput(-1, point.ReadValue<Vector2>(), down, wheel));
    }

    public int PointerCount => pointers.Count;
    public UIPointerInput GetPointer(int index) => pointers[index];
    public Vector2 Navigate => navigate != null && navigate.Enabled ? navigate.ReadValue<Vector2>() : Vector2.Zero;
    public bool SubmitPressed => submit != null && submit.WasPressedThisFrame();
    public bool CancelPressed => cancel != null && cancel.WasPressedThisFrame();
    public bool NavigationActive => navigate != null && navigate.Enabled;
}
