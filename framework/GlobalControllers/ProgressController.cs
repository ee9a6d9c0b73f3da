namespace Tarnwick;

/// <summary>Slot cache, load and save of the saved progress.</summary>
public class ProgressController<P, S> : ProgressControllerBase
    where P : GameProgress<S>, new()
    where S : GameSession, new()
{
    public Dictionary<int, P> ProgressSlots = new();

    /// <summary>Once per set-up cycle, called by the main controller.</summary>
    public virtual Task Setup() => Task.CompletedTask;

    /// <summary>Empties the slot cache.</summary>
    public void Reinit() => ProgressSlots.Clear();
}
