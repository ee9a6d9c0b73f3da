using System.Numerics;
using Engine;

namespace Vell;

/// <summary>A card a chest shows for one drop; when taken away it flies up and goes.</summary>
public class Reward : Behaviour
{
    public Tarnwick.TweenPosition? Tween;

    /// <summary>Flies the card from where it stands to y 400 (x and z kept) and destroys it once the tween's time is up, on real time.</summary>
    public void Disappear()
    {
        if (Tween == null)
        {
            Destroy(GameObject);
            return;
        }
        var at = Tween.Transform.LocalPosition;
        Tween.To = new Vector3(at.X, 400f, at.Z);
        // Real time: chests are opened while the game clock may stand.
        Tween.ScaledTime = false;
        Tween.Begin();
        Tarnwick.CoroutineTween.CoroutineDelayedExecute(this, Tween.Duration, () => Destroy(GameObject), unscaled: true);
    }
}
