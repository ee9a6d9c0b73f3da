namespace Tarnwick;

/// <summary>A lazily created service that works on the saved progress.</summary>
public interface IProgressAwareService<P, S> where P : GameProgress<S>, new() where S : GameSession, new()
{
    void SetProgressController(ProgressController<P, S> progressController);
}
