using System.Collections;
using Engine;

namespace Vell;

/// <summary>
/// Stands in for the opening sequence: its title card stays <see cref="duration"/> seconds of real time, then it is
/// recorded as played (so the next start goes to the main menu) and the main menu opens.
/// </summary>
public class IntroPlaceholder : Behaviour
{
    /// <summary>The saved entry of the played opening, as scene graphs record theirs.</summary>
    public const string PlayedEntry = "graph_Intro";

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
        var progress = MainController.Progress;
        if (progress?.CurrentProgress is { } record)
        {
            record.SkipGraphs[PlayedEntry] = true;
            progress.SaveCurrentProgress();
        }
        main.ShowMainMenu(MainTabsSection.Campaign);
    }
}
