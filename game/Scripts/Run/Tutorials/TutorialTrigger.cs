using Engine;

namespace Vell;

/// <summary>Shows its tutorial, once per player, when a scene event calls <see cref="Trigger"/>.</summary>
public class TutorialTrigger : Behaviour
{
    public TutorialId tutorialId;

    public void Trigger() => TutorialController.Instance.ShowTutorial(tutorialId, true, null);
}
