namespace Tarnwick;

/// <summary>The non-generic part of the progress controller.</summary>
public class ProgressControllerBase : SingletonBehaviour<ProgressControllerBase>
{
    public virtual void Save() => throw new NotImplementedException("Saving belongs to the progress controller over the game's types.");
}
