using System.Collections;
using Engine;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>The closing stage after the last boss: once the stage is ready the squid's end plays, then the credits roll
/// on the menu controls.</summary>
public class Finale : Behaviour
{
    public SquidFinish? squidFinish;
    public Credits? credits;

    readonly Action begin;

    public Finale() => begin = () =>
    {
        if (!this) return;
        if (squidFinish != null) squidFinish.StartAnimation(routine => StartRoutine(then(routine)));
        else roll();
    };

    /// <summary>The credits are rolling.</summary>
    public bool Rolling => credits != null && credits.run;

    protected override void Start() => GameControllerBase.RunOnGameReady(begin);

    protected override void OnDestroy() => GameControllerBase.OnGameReady.Remove(begin);

    IEnumerator then(IEnumerator finish)
    {
        yield return finish;
        roll();
    }

    // The credits listen on the menu controls, whichever way the stage was started.
    void roll()
    {
        InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.UI);
        credits.OrNull()?.Run();
    }
}
