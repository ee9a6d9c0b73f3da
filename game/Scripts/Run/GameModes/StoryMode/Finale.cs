using System.Collections;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>The closing stage after the last boss: once the stage is ready the squid's end plays, then the credits roll.</summary>
public class Finale : Behaviour
{
    public SquidFinish? squidFinish;
    public Credits? credits;

    readonly Action begin;

    public Finale() => begin = () =>
    {
        if (!this) return;
        if (squidFinish != null) squidFinish.StartAnimation(routine => StartRoutine(then(routine)));
        else credits.OrNull()?.Run();
    };

    /// <summary>The credits are rolling.</summary>
    public bool Rolling => credits != null && credits.run;

    protected override void Start() => GameControllerBase.RunOnGameReady(begin);

    protected override void OnDestroy() => GameControllerBase.OnGameReady.Remove(begin);

    IEnumerator then(IEnumerator finish)
    {
        yield return finish;
        credits.OrNull()?.Run();
    }
}
