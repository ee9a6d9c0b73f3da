using Engine;

namespace Vell;

/// <summary>The camera's move at the start and the end of a stage.</summary>
public class OrthoTransition : Behaviour
{
    public event Action? TransitioningIn;
    public event Action? TransitioningOut;

    public bool TransitionedOut { get; private set; }

    /// <summary>Starts the stage-end move.</summary>
    public void TransitionOut()
    {
        TransitionedOut = true;
        TransitioningOut?.Invoke();
    }

    public void TransitionIn()
    {
        TransitionedOut = false;
        TransitioningIn?.Invoke();
    }
}
