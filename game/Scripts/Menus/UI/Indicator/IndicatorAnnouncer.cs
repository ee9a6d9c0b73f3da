using System.Collections;
using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// Lets a level object announce itself off screen: a short indicator shortly before a timed event (the game time it
/// happens at), or a permanent one until removed.
/// </summary>
public class IndicatorAnnouncer : Behaviour
{
    public bool isEnabled = true;
    public IndicatorSettings? indicatorSettings;
    /// <summary>How long before the announced moment the indicator shows.</summary>
    public float indicatorDuration = 0.5f;
    /// <summary>When set, short announcements are made only while the pilot is inside it.</summary>
    public Collider2D? onlyAnnounceInCollider;

    /// <summary>Announces the event at game time <paramref name="time"/>, <see cref="indicatorDuration"/> before it.</summary>
    public void Announce(Transform source, float time)
    {
        if (!isEnabled) return;
        StartRoutine(AnnounceLater(source, time - Time.GameTime - indicatorDuration));
    }

    IEnumerator AnnounceLater(Transform source, float wait)
    {
        if (wait > 0f) yield return Wait.RealSeconds(wait);
        else yield return null;
        var controller = OutOfScreenIndicatorController.Instance;
        if (controller == null || indicatorSettings == null || source == null) yield break;
        if (onlyAnnounceInCollider != null)
        {
            var pilot = MainController.Game.OrNull()?.PlayerCharacter;
            if (pilot == null) yield break;
            var p = pilot.Transform.Position;
            if (!onlyAnnounceInCollider.OverlapPoint(new Vector2(p.X, p.Y))) yield break;
        }
        controller.AnnounceIndicator(source, indicatorSettings, Time.GameTime + controller.AnnouncedIndicatorDuration);
    }

    public void PermanentAnnounce()
    {
        if (!isEnabled || indicatorSettings == null) return;
        OutOfScreenIndicatorController.Instance.OrNull()?.AnnounceIndicator(Transform, indicatorSettings, OutOfScreenIndicatorController.Forever);
    }

    public void RemoveAnnounce() => OutOfScreenIndicatorController.Instance.OrNull()?.RemoveIndicatorPermanent(Transform);

    /// <summary>Drops the pending short announcements.</summary>
    public void Cancel() => StopAllRoutines();
}
