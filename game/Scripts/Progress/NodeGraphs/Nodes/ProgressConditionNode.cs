using System.Globalization;

namespace Vell;

/// <summary>
/// A scene-graph branch on the current progress: the named property of the progress record compared with
/// <see cref="value"/>, parsed as the property's type. The properties it can read are a fixed table of accessors, so
/// a graph names only what the record offers for comparison; a name outside the table, a missing value or a type
/// that does not compare (lists, records, enumerations) gives false.
/// </summary>
public class ProgressConditionNode : BinaryConditionalNode
{
    public string propertyName = "";
    public Condition.Operator op;
    public string value = "";

    static readonly Dictionary<string, Func<VellGameProgress, object?>> properties = new(StringComparer.Ordinal)
    {
        [nameof(VellGameProgress.LastSelectedWorldIndex)] = p => p.LastSelectedWorldIndex,
        [nameof(VellGameProgress.LastStarRewardCollected)] = p => p.LastStarRewardCollected,
        [nameof(VellGameProgress.Tier)] = p => p.Tier,
        [nameof(VellGameProgress.LastSelectedLevelId)] = p => p.LastSelectedLevelId,
        [nameof(VellGameProgress.EquippedJetpackId)] = p => p.EquippedJetpackId,
        [nameof(VellGameProgress.EquippedArmorId)] = p => p.EquippedArmorId,
        [nameof(VellGameProgress.EquippedCompanionId)] = p => p.EquippedCompanionId,
        [nameof(VellGameProgress.EquippedSkinId)] = p => p.EquippedSkinId,
        [nameof(VellGameProgress.EquippedExhaustId)] = p => p.EquippedExhaustId,
        [nameof(VellGameProgress.BoostUnlocked)] = p => p.BoostUnlocked,
        [nameof(VellGameProgress.ShootingUnlocked)] = p => p.ShootingUnlocked,
        [nameof(VellGameProgress.HookUnlocked)] = p => p.HookUnlocked,
        [nameof(VellGameProgress.IsPiggyBankFull)] = p => p.IsPiggyBankFull,
        [nameof(VellGameProgress.Unlocks)] = p => p.Unlocks,
        [nameof(VellGameProgress.SelectedWeaponMode)] = p => p.SelectedWeaponMode,
    };

    /// <summary>The names a graph may compare.</summary>
    public static IReadOnlyCollection<string> PropertyNames => properties.Keys;

    /// <summary>Compares the current progress; false without one.</summary>
    /// <exception cref="FormatException"><see cref="value"/> does not read as the property's type.</exception>
    public override bool Evaluate() => result = Evaluate(MainController.Progress?.CurrentProgress);

    /// <exception cref="FormatException"><see cref="value"/> does not read as the property's type.</exception>
    public bool Evaluate(VellGameProgress? progress)
    {
        if (progress == null || !properties.TryGetValue(propertyName, out var read)) return false;
        return read(progress) switch
        {
            bool b => Condition.Compare(b, bool.Parse(value.Trim()), op),
            int i => Condition.Compare(i, int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture), op),
            float f => Condition.Compare(f, float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture), op),
            double d => Condition.Compare(d, double.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture), op),
            string s => Condition.Compare(s, value, op),
            _ => false,
        };
    }
}
