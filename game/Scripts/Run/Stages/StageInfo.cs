using System.Globalization;
using Engine.ContentSystem;

namespace Vell;

/// <summary>
/// A stage of the campaign (a data asset): identified by <see cref="Id"/> (equality and hashing), numbered from
/// <see cref="Order"/>, which is also its leaderboard id. Content only; the owning world is found on first use.
/// </summary>
public class StageInfo : DataAsset, IEquatable<StageInfo>
{
    public const string WorldTerm = "world/{0}";
    public const string HiddenDefaultTerm = "level/stage_hidden_default";

    public int Order;
    public string Id = "";
    public string NameKey = "";
    public AssetReferenceScene Scene = new();
    public string[] Collectibles = [];
    public string[] SpecialCollectibles = [];
    public bool IsHidden;
    public List<StageObjective> Objectives = new();
    public StageInfo? NextStage;
    public StageInfo? HiddenStage;
    public StageUnlock Unlock = StageUnlock.None;
    public int StarsNeeded;
    [NonSerialized]
    public WorldInfo? worldInfo;

    public int LeaderboardId => Order;

    /// <summary>The number and title in the current language.</summary>
    public (string? Number, string? Title) NamesFormatted => GetNamesFormatted(null);

    /// <summary>The visible number ("01") and the full title in <paramref name="locale"/> (none: the current language).</summary>
    public (string? Number, string? Title) GetNamesFormatted(string? locale)
    {
        if (worldInfo == null) worldInfo = StageManager.Instance.WorldForStage(this);
        int n = Order + 1;
        string? number = null;
        if (n >= 1) number = (n % 1000 - (IsHidden ? 900 : 0)).ToString("D2", CultureInfo.InvariantCulture);
        string name = Localization.Translate(NameKey, locale);
        string? title;
        if (string.IsNullOrEmpty(name))
        {
            if (number == null) title = null;
            else
            {
                int worldOrder = worldInfo != null ? worldInfo.Order : 0;
                string world = Localization.Translate(string.Format(CultureInfo.InvariantCulture, WorldTerm, worldOrder), locale);
                title = world + " - " + (IsHidden ? Localization.Translate(HiddenDefaultTerm, locale) + " " : "") + number;
            }
        }
        else title = number == null ? name : name + " - " + number;
        return (number, title);
    }

    public bool Equals(StageInfo? other) => this == other;

    public override bool Equals(object? obj) => obj is StageInfo other && this == other;

    public override int GetHashCode() => (Id ?? "").GetHashCode(StringComparison.Ordinal);

    public static bool operator ==(StageInfo? a, StageInfo? b)
    {
        // Engine liveness: a destroyed stage counts as none.
        bool aAbsent = (Engine.EngineObject?)a == null, bAbsent = (Engine.EngineObject?)b == null;
        if (aAbsent || bAbsent) return aAbsent && bAbsent;
        return string.Equals(a!.Id, b!.Id, StringComparison.Ordinal);
    }

    public static bool operator !=(StageInfo? a, StageInfo? b) => !(a == b);

    public override string ToString() => Id;
}
