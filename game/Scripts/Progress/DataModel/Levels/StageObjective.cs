using System.Globalization;

namespace Vell;

/// <summary>The objective of one star slot of a stage; a won objective is stored as a copy in the stage's progress.</summary>
[Serializable]
public class StageObjective
{
    public ObjectiveType ObjectiveType;
    /// <summary>The kind's target: seconds, a count or the comparison value; 0 when the kind has none.</summary>
    public float Value;
    public int GenericObjectiveIndex;
    public Condition.Operator GenericConditionOperator;
    public string? genericLocalizationKey;
    /// <summary>In a won objective: it was won in hard mode.</summary>
    public bool HardMode;

    public static List<StageObjective> GetStandardObjectives(int duration) =>
    [
        new StageObjective { ObjectiveType = ObjectiveType.Finish },
        new StageObjective { ObjectiveType = ObjectiveType.NoDmg },
        new StageObjective { ObjectiveType = ObjectiveType.TimeAttack, Value = duration },
    ];

    /// <summary>The description term; a generic objective's own key, else the kind's term, with "_zero" when asked.</summary>
    public string? getKey(bool zero)
    {
        if (ObjectiveType == ObjectiveType.Generic) return genericLocalizationKey;
        return "objective/description_" + ObjectiveType.ToString().ToLowerInvariant() + (zero ? "_zero" : "");
    }

    /// <summary>The description in the current language: the term as a format of the value, or the "_zero" term without one.</summary>
    public override string ToString()
    {
        if (Value > 0f) return string.Format(CultureInfo.InvariantCulture, Localization.Translate(getKey(false)), Value);
        string zero = Localization.Translate(getKey(true));
        return zero.Length > 0 ? zero : Localization.Translate(getKey(false));
    }

    /// <summary>Kind, value and difficulty; the generic fields stay at their defaults.</summary>
    public StageObjective Copy() => new() { ObjectiveType = ObjectiveType, Value = Value, HardMode = HardMode };
}
