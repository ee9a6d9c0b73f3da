using System.Globalization;
using Engine;
using Tarnwick.Platforms;

namespace Tarnwick.Ratings;

/// <summary>
/// Decides when to ask the player to rate the application: once enough significant events and enough foreground
/// time (real time, background excluded) have passed since the last prompt, with thresholds that grow with every
/// prompt shown, at most once a day and a limited number of times. A refusal is final; an accept opens the store
/// page of the configured promotion. Counters and answers survive restarts under the "_twk_ratings_" keys.
/// </summary>
public class RatingsController : Behaviour
{
    public const string UsageDurationKey = "_twk_ratings_usage_duration";
    public const string EventCountKey = "_twk_ratings_event_count";
    public const string TimesShownKey = "_twk_ratings_times_shown";
    public const string ShownOnDayKey = "_twk_ratings_shown_on_day";
    public const string DoNotShowKey = "_twk_ratings_do_not_show";
    public const string DidShowKey = "_twk_ratings_did_show";

    public float showAfterUsageDuration = 600f;
    public int showAfterEventCount = 15;
    public int showMaximumTimes = 3;
    public float conditionsIncrease = 1f;
    public bool showOnConditionsMet;
    public bool allowOnSameDay;
    public string notificationId = "";
    public PromotionController? promotionController;
    public string? promotionId;
    public float lastTimeStamp;
    public float totalUsageDuration;
    public int timesShown;
    public int totalEventCount;
    public string lastShownOnDay = "";
    public bool doNotShowAgain;
    public bool didShow;

    ICoreService? subscribedCore;

    bool ratingsEnabled => true;

    static float Now => (float)Time.RealtimeSinceStartup;

    static IPersistentStorageService Storage => PlatformServices.PersistentStorage;

    /// <summary>The local date as the prompt records it: year, month and day without separators.</summary>
    public static string DayText(DateTime date) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1:00}{2:00}", date.Year, date.Month, date.Day);

    /// <summary>Reads the stored state and follows the application's foreground state; storage must be ready.</summary>
    public void Setup()
    {
        lastTimeStamp = Now;
        totalUsageDuration = Storage.GetFloat(UsageDurationKey, 0f);
        totalEventCount = Storage.GetInt(EventCountKey, 0);
        timesShown = Storage.GetInt(TimesShownKey, 0);
        lastShownOnDay = Storage.GetString(ShownOnDayKey, "") ?? "";
        doNotShowAgain = Storage.GetInt(DoNotShowKey, 0) != 0;
        didShow = Storage.GetInt(DidShowKey, 0) != 0;
        // Each set-up cycle subscribes once, also to a core service rebuilt in between.
        unsubscribe();
        subscribedCore = PlatformServices.Core;
        subscribedCore.OnSystemStateChanged += onSystemStateChanged;
    }

    /// <summary>The game reports one event per finished stage.</summary>
    public void IncreaseEventCount(int increaseBy)
    {
        totalEventCount += increaseBy;
        timeDelta();
        save();
        if (showOnConditionsMet) ShowRatingAlert();
    }

    /// <summary>Shows the prompt when every condition holds; the game's results screen asks after its buttons appear.</summary>
    public void ShowRatingAlert()
    {
        if (!ratingsEnabled || doNotShowAgain || didShow) return;
        // The foreground time up to this moment counts, not only up to the last event.
        timeDelta();
        int n = timesShown;
        if (totalEventCount < showAfterEventCount + conditionsIncrease * (n * (float)showAfterEventCount)) return;
        if (totalUsageDuration < showAfterUsageDuration + conditionsIncrease * (n * showAfterUsageDuration)) return;
        if (n >= showMaximumTimes) return;
        string today = DayText(LocalClock.Now);
        if (!allowOnSameDay && today == lastShownOnDay) return;

        totalUsageDuration = 0f;
        totalEventCount = 0;
        lastTimeStamp = Now;
        timesShown++;
        lastShownOnDay = today;
        save();
        if (string.IsNullOrWhiteSpace(notificationId)) return;
        Notifications.NotificationController.Instance.ShowNotification(notificationId, onCancel, onOther);
    }

    // A refusal with the cancel button is final; other cancel buttons and a dismissal (-1) leave the prompt on.
    void onCancel(int index)
    {
        if (index != 0) return;
        doNotShowAgain = true;
        Storage.SetInt(DoNotShowKey, 1);
    }

    void onOther(int index)
    {
        didShow = true;
        string? address = storePageAddress();
        if (string.IsNullOrWhiteSpace(address)) return;
        if (WebLink.Open(address, nameof(RatingsController))) Storage.SetInt(DidShowKey, 1);
    }

    // The promotion's address, else the one this installation's local settings give for it.
    string? storePageAddress()
    {
        if (string.IsNullOrWhiteSpace(promotionId)) return null;
        string? address = promotionController != null ? promotionController.GetPromotionUrl(promotionId) : null;
        return string.IsNullOrWhiteSpace(address) ? LocalSettings.Get("Promotion." + promotionId) : address;
    }

    void onSystemStateChanged(SystemState previous, SystemState state)
    {
        if (state == SystemState.Active) lastTimeStamp = Now;
        else if (previous == SystemState.Active) onApplicationPause(true);
    }

    void onApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            timeDelta();
            save();
        }
        else lastTimeStamp = Now;
    }

    /// <summary>Counts the usage since the last stamp and restamps.</summary>
    float timeDelta()
    {
        float now = Now, delta = now - lastTimeStamp;
        totalUsageDuration += delta;
        lastTimeStamp = now;
        return delta;
    }

    void save()
    {
        Storage.SetFloat(UsageDurationKey, totalUsageDuration);
        Storage.SetInt(EventCountKey, totalEventCount);
        Storage.SetInt(TimesShownKey, timesShown);
        Storage.SetString(ShownOnDayKey, lastShownOnDay);
    }

    void unsubscribe()
    {
        if (subscribedCore != null) subscribedCore.OnSystemStateChanged -= onSystemStateChanged;
        subscribedCore = null;
    }

    protected override void OnDestroy() => unsubscribe();
}
