using System.Collections;
using Engine;

namespace Vell;

/// <summary>Stands in for the opening sequence: its title card stays <see cref="duration"/> seconds of real time, then the main menu opens.</summary>
public class IntroPlaceholder : Behaviour
{
    public float duration = 3f;

    protected override void Start() => StartRoutine(play());

    IEnumerator play()
    {
        yield return new WaitSeconds(duration, unscaled: true);
        var main = MainController.Instance;
        if (main == null)
        {
            Tarnwick.Log.Error("The opening sequence needs the game's main controller; start-up made none.");
            yield break;
        }
        main.ShowMainMenu(MainTabsSection.Campaign);
    }
}
