using System.Globalization;

namespace Vell;

/// <summary>A branch on a fact of the run the game knows by name.</summary>
public class PredefinedConditionNode : BinaryConditionalNode
{
    public enum Condition
    {
        /// <summary>The stage was started again by a retry.</summary>
        LevelRetried = 0,
    }

    public Condition condition;

    public override bool Evaluate() => condition switch
    {
        Condition.LevelRetried => MainController.Progress?.CurrentProgress?.VolatileData.InstantStartLevel ?? false,
        _ => throw new NotSupportedException($"There is no predefined condition {condition}."),
    };
}

/// <summary>A branch on a user setting compared with <see cref="value"/> read as the setting's declared type.</summary>
public class SettingsConditionNode : BinaryConditionalNode
{
    public string keyName = "";
    public Vell.Condition.Operator op;
    public Vell.Condition.Type type;
    public string value = "";

    /// <exception cref="FormatException"><see cref="value"/> does not read as <see cref="type"/>.</exception>
    public override bool Evaluate()
    {
        var settings = MainController.Settings;
        if (settings == null) return false;
        if (op == Vell.Condition.Operator.IsSet) return settings.IsSet(keyName);
        return type switch
        {
            Vell.Condition.Type.Bool => Vell.Condition.Compare(settings.GetBool(keyName, false), bool.Parse(value.Trim()), op),
            Vell.Condition.Type.Int => Vell.Condition.Compare(settings.GetInt(keyName), int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture), op),
            Vell.Condition.Type.Float => Vell.Condition.Compare(settings.GetFloat(keyName, 0f), float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture), op),
            Vell.Condition.Type.String => Vell.Condition.Compare(settings.GetString(keyName) ?? "", value, op),
            _ => false,
        };
    }
}
