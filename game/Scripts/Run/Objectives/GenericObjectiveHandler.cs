namespace Vell;

/// <summary>A stage component that raises the run's generic objective value under <see cref="index"/>.</summary>
public class GenericObjectiveHandler : Engine.Behaviour
{
    public int index;

    /// <summary>Adds to the value of the run's session; without a run nothing happens.</summary>
    public void Increment(int value)
    {
        var session = MainController.Progress?.CurrentProgress?.CurrentSession;
        if (session == null) return;
        session.SetGenericObjectiveValue(index, session.GetGenericObjectiveValue(index) + value);
    }
}
