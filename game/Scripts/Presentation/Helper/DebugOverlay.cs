using Engine;
using Engine.InputSystem;
using Engine.InputSystem.Devices;

namespace Vell;

/// <summary>The development overlay: a key shows and hides its canvas. Development builds only (it sits beside a remove-in-production marker).</summary>
public sealed class DebugOverlay : Behaviour
{
    public Key toggleKey = Key.F3;
    public Canvas? canvas;

    protected override void Update()
    {
        if (canvas == null || !Input.GetKeyDown(toggleKey)) return;
        canvas.Enabled = !canvas.Enabled;
    }
}
