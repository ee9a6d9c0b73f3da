using System.Globalization;

namespace Tarnwick;

/// <summary>An authored achievement with its state.</summary>
[Serializable]
public class Achievement
{
    public string BaseKey = "";
    public float CurrentValue;
    public float ConditionValue;
    [NonSerialized]
    public bool Completed;
    [NonSerialized]
    public bool Synced;
    public bool Grouped;
    [NonSerialized]
    string? id;

    public Achievement() { }

    public Achievement(string baseKey, int conditionValue, bool grouped = false)
    {
        BaseKey = baseKey;
        ConditionValue = conditionValue;
        Grouped = grouped;
    }

    /// <summary>The base key, with "_" and the condition value when grouped (a condition of 10 gives "_10").</summary>
    public string Id => id ??= Grouped ? BaseKey + "_" + ConditionValue.ToString(CultureInfo.InvariantCulture) : BaseKey;
}
