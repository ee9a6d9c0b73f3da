using Engine;

namespace Vell;

/// <summary>Fires into its arena through <see cref="Trigger"/>, and when destroyed if <see cref="triggerOnDestroy"/>.</summary>
public class ArenaTrigger : Behaviour
{
    public ArenaController.ArenaEvent TriggerState = ArenaController.ArenaEvent.End;
    public bool triggerOnDestroy;
    public SceneEvent<ArenaTrigger> OnTrigger = new();

    public void Trigger() => OnTrigger.Invoke(this);

    protected override void OnDestroy()
    {
        if (triggerOnDestroy) Trigger();
    }
}
