/*
 * Hiding deactivates the whole game object, so its children disappear with it.
 */
using Engine;

namespace Vell;

/// <summary>The pause screen.</summary>
public class PauseMenu : Behaviour
{
    public void Hide() => GameObject.SetActive(false);
}
