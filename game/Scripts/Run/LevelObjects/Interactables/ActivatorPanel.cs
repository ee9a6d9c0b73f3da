using Engine;

namespace Vell;

/// <summary>A panel that is held active; <see cref="Activated"/> reports each change with the new state.</summary>
public class ActivatorPanel : Behaviour
{
    public event Action<ActivatorPanel, bool>? Activated;

    public bool IsActive { get; private set; }

    public void SetActive(bool active)
    {
        if (IsActive == active) return;
        IsActive = active;
        Activated?.Invoke(this, active);
    }
}
