/*
 * Holds one achievement's definition with its play state and derives the id, localization keys,
 * icon name and progress from those fields. AchievementsData resets Completed, Synced and
 * CurrentValue, then AchievementController overlays the saved entries, matched by Id, through
 * Synchronize. During play the controller raises the value and sets the flags; nothing in this
 * class completes an achievement by itself.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>
/// An authored achievement with its state. Its id is the base key, with "_" and the condition value when grouped
/// (a condition of 10 gives "_10"); a condition of 0 is a plain unlock without progress.
/// </summary>
[Serializable]
public class Achievement : ISynchronizable
{
    /// <summary>
    /// Values combine as bits: 3 excludes the achievement on both console families.
    /// </summary>
    [Flags]
    public enum ExcludePlatform
    {
        none = 0,
        PS = 1,
        XBox = 2,
    }

    static string localizationKeyPrefix = "achievement/";

    public Sprite? Icon;
    public Sprite? IconCompleted;
    public string BaseKey = "";
    public int NumericId;
    public string SteamToken = "";
    public float CurrentValue;
    public float ConditionValue;
    public AchievementGrade Grade;
    /// <summary>
    /// Kept out of the serialized definition; the saved copy of this state lives in
    /// AchievementProgress.
    /// </summary>
    [NonSerialized]
    public bool Completed;
    [NonSerialized]
    public bool Synced;
    public bool Grouped;
    public SerializableDictionary<Platform, string> LocalizationKeyTitleSuffix = new();
    public SerializableDictionary<Platform, string> LocalizationKeyTextSuffix = new();
    [Serialize]
    internal ExcludePlatform excludePlatform;
    [NonSerialized]
    string? id;

    public Achievement() { }

    public Achievement(string baseKey, int conditionValue, bool grouped = false)
    {
        BaseKey = baseKey;
        ConditionValue = conditionValue;
        Grouped = grouped;
    }

    /// <summary>
    /// Built on first read and then cached, so later changes to BaseKey, ConditionValue or Grouped
    /// do not alter it. The invariant culture gives "_2.5" for 2.5 on every device, which keeps
    /// saved entries matching.
    /// </summary>
    public string Id => id ??= Grouped ? BaseKey + "_" + ConditionValue.ToString(CultureInfo.InvariantCulture) : BaseKey;

    public string LocalizationKeyTitle => localizationKey("_title", LocalizationKeyTitleSuffix);

    public string LocalizationKeyText => localizationKey("_text", LocalizationKeyTextSuffix);

    public string LocalizedTitle => GetLocalizedTitle(null);

    public string LocalizedText => GetLocalizedText(null);

    /// <summary>The title through the translation hook, which serves the current language only.</summary>
    public string GetLocalizedTitle(string? language) => LocalizationHelper.GetText(LocalizationKeyTitle);

    public string GetLocalizedText(string? language) => LocalizationHelper.GetText(LocalizationKeyText);

    public string IconName => "ach_" + Id + (Completed ? "_completed" : "");

    public int XBLNumericId => NumericId + 1;

    public bool HasCondition => ConditionValue != 0f;

    /// <summary>
    /// With a condition of 0 this holds from the start, since 0 &gt;= 0, so it does not tell
    /// whether a plain unlock is completed.
    /// </summary>
    public bool MetCondition => CurrentValue >= ConditionValue;

    /// <summary>The share of the condition reached, in [0, 1]; without a condition 1 when completed, else 0.</summary>
    public float Progress => HasCondition ? Math.Clamp(CurrentValue / ConditionValue, 0f, 1f) : Completed ? 1f : 0f;

    /// <summary>
    /// The cast drops the fraction: 199 of 200 gives 99, not 100.
    /// </summary>
    public int ProgressIntPercent => (int)(Progress * 100f);

    public bool ExcludedFromPlatform => IsExcludedOn(PlatformSpecific.CurrentPlatform);

    internal bool IsExcludedOn(Platform platform) => platform switch
    {
        Platform.PS4 or Platform.PS5 => (excludePlatform & ExcludePlatform.PS) != 0,
        Platform.XBoxOne or Platform.XBoxScarlet => (excludePlatform & ExcludePlatform.XBox) != 0,
        _ => false,
    };

    /// <summary>Takes over completed, synced and the value of another achievement or a saved entry.</summary>
    public virtual void Synchronize(ISynchronizable with)
    {
        // Id and condition stay untouched, the value may fall, and any other type or null changes
        // nothing.
        switch (with)
        {
            case Achievement other:
                (Completed, Synced, CurrentValue) = (other.Completed, other.Synced, other.CurrentValue);
                break;
            case AchievementProgress saved:
                (Completed, Synced, CurrentValue) = (saved.Completed, saved.Synced, saved.CurrentValue);
                break;
        }
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Achievement Id={0} CurrentValue={1} ConditionValue={2} Completed={3} Synced={4}",
            Id, CurrentValue, ConditionValue, Completed, Synced);

    string localizationKey(string part, SerializableDictionary<Platform, string>? suffixes)
    {
        // Only the id is lowercased, not the suffix: "Win" grouped at 10 gives
        // "achievement/win_10_title", and a platform suffix "PS" makes it
        // "achievement/win_10_title_PS".
        string key = localizationKeyPrefix + Id.ToLowerInvariant() + part;
        if (suffixes is not null && suffixes.TryGetValue(PlatformSpecific.CurrentPlatform, out var suffix)) key += "_" + suffix;
        return key;
    }
}
