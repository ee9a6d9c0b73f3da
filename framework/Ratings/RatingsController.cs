using Engine;
using Tarnwick.Platforms;

namespace Tarnwick.Ratings;

/// <summary>Counts the significant events that lead to the ratings prompt, kept under "_twk_ratings_event_count".</summary>
public class RatingsController : Behaviour
{
    public const string EventCountKey = "_twk_ratings_event_count";

    public int showAfterEventCount = 15;
    public int totalEventCount;

    public void Setup()
    {
        if (PlatformServices.Instance != null) totalEventCount = PlatformServices.PersistentStorage.GetInt(EventCountKey, 0);
    }

    /// <summary>The game reports one event per finished stage.</summary>
    public void IncreaseEventCount(int increaseBy)
    {
        totalEventCount += increaseBy;
        if (PlatformServices.Instance != null) PlatformServices.PersistentStorage.SetInt(EventCountKey, totalEventCount);
    }
}
