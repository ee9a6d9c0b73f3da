using Engine;

namespace Tarnwick;

/// <summary>
/// Forwards its own enable, disable and destruction as scene-wired events and, when asked, switches the listed
/// objects on and off with it or destroys them with it. Objects that no longer exist are skipped.
/// </summary>
public class LifecycleForwarder : Behaviour
{
    public bool onEnable;
    public bool onDisable;
    public bool onDestroy;
    public SceneEvent enable = new();
    public SceneEvent disable = new();
    public SceneEvent destroy = new();
    public GameObject?[] others = [];

    protected override void OnEnable()
    {
        enable.Invoke();
        if (onEnable) setOthersActive(true);
    }

    protected override void OnDisable()
    {
        disable.Invoke();
        if (onDisable) setOthersActive(false);
    }

    protected override void OnDestroy()
    {
        destroy.Invoke();
        if (!onDestroy) return;
        for (int i = others.Length - 1; i >= 0; i--)
            if (others[i] != null) Destroy(others[i]);
    }

    void setOthersActive(bool active)
    {
        foreach (var other in others)
            if (other != null) other.SetActive(active);
    }
}
