using Engine;
using Engine.ContentSystem;

namespace Vell;

/// <summary>An exhaust plume: the exhaust template the jetpack carries.</summary>
public class ExhaustItem : Item
{
    /// <summary>Exhausts have no stats.</summary>
    public enum Stats
    {
    }

    public ContentRef<GameObject> Exhaust;

    public override ItemType ItemType => ItemType.Exhaust;

    public override ItemProgress temporaryProgress => PreviewProgress([], Parts.Exhaust);

    public override Dictionary<int, List<int>> StatsUpgradeCosts => new();

    public static new ItemProgress emptyProgress => ZeroProgress(0);
}
