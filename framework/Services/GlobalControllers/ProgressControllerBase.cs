namespace Tarnwick;

/// <summary>The non-generic part of the progress controller: the current record as its base type.</summary>
public abstract class ProgressControllerBase : SingletonBehaviour<ProgressControllerBase>
{
    protected GameProgressBase? _currentProgress;

    public GameProgressBase? CurrentProgress => _currentProgress;

    /// <summary>Stops the session clock and saves the current slot; the generic controller provides it.</summary>
    public virtual void Save() => throw new NotImplementedException();
}
