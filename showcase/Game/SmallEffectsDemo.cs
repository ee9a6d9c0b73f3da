using System.Collections;
using Engine;

namespace Showcase;

/// <summary>The small-effects scene's loop: the flare fires again every <see cref="FlareEvery"/> seconds.</summary>
public class SmallEffectsDemo : Behaviour
{
    public GameObject? Flare;
    public float FlareEvery = 2f;

    protected override void Start() => StartRoutine(Loop());

    IEnumerator Loop()
    {
        while (true)
        {
            yield return new WaitSeconds(FlareEvery, unscaled: true);
            if (Flare != null && !Flare.ActiveSelf) Flare.SetActive(true);
        }
    }
}
