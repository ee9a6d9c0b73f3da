using System.Text.Json;
using Engine.Storage;

namespace Vell;

/// <summary>
/// Base of the stat records an item behaviour computes from its base values, the item and its progress.
/// A record can be kept as JSON in the preferences as a debug override of the base values.
/// </summary>
[Serializable]
public abstract class ItemStats
{
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>The preferences key of the record's debug override.</summary>
    public abstract string getPlayerPrefsKey();

    /// <summary>The override stored under the key, or none when it is absent, empty or not a record of <typeparamref name="T"/>.</summary>
    public virtual T? FetchDebugStats<T>() where T : ItemStats
    {
        string text = Prefs.GetString(getPlayerPrefsKey());
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, Json);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }

    public void SaveToPlayerPrefs() => Prefs.SetString(getPlayerPrefsKey(), JsonSerializer.Serialize(this, GetType(), Json));

    public void ClearPlayerPrefs() => Prefs.DeleteKey(getPlayerPrefsKey());

    /// <summary>The factor Base + UpgradeStep × level, with the level of <paramref name="stat"/> from the progress (0 when absent).</summary>
    protected static float Factor(float baseValue, float upgradeStep, ItemProgress progress, int stat) =>
        baseValue + upgradeStep * progress.SelectedStats.GetValueOrDefault(stat);
}
