using Engine;

namespace Vell;

/// <summary>Gone when the run was started directly (a retry): destroyed with <see cref="destroy"/>, else deactivated.</summary>
public class DisableOnRetry : Behaviour
{
    public bool destroy;

    protected override void Start()
    {
        if (MainController.Progress?.CurrentProgress?.VolatileData.InstantStartLevel != true) return;
        if (destroy) Destroy(GameObject);
        else GameObject.SetActive(false);
    }
}
