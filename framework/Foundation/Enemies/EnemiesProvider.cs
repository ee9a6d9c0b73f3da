using System.Text.Json;
using Engine;
using Engine.ContentSystem;

namespace Tarnwick;

/// <summary>
/// Draws random line-ups of enemies for a level range within a point budget, optionally headed by a boss of the
/// range's top level, from two rosters read when the provider is created.
/// </summary>
public class EnemiesProvider : Behaviour
{
    public TextAsset? EnemyAssets;
    public TextAsset? BossAssets;
    protected EnemyCollection enemyCollection = new();
    protected EnemyCollection bossCollection = new();

    static readonly JsonSerializerOptions JsonOptions = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    protected override void Awake()
    {
        enemyCollection = Read(EnemyAssets, "EnemyAssets");
        bossCollection = Read(BossAssets, "BossAssets");
    }

    public List<DefaultEnemy> GetEnemies(Range levelRange, int maxValue) => GetEnemies(levelRange, maxValue, false);

    /// <summary>The boss first (when asked for and present), then enemies drawn with repetition while any still fits the budget.</summary>
    public List<DefaultEnemy> GetEnemies(Range levelRange, int maxValue, bool addBoss)
    {
        var result = new List<DefaultEnemy>();
        int budget = maxValue;
        if (addBoss && GetBoss((int)levelRange.End) is { } boss)
        {
            result.Add(boss);
            budget -= boss.Value;
        }
        var candidates = enemyCollection.GetEnemies(levelRange, budget);
        while (candidates.Count > 0)
        {
            var pick = candidates[Rng.Range(0, candidates.Count)];
            result.Add(pick);
            budget -= pick.Value;
            candidates.RemoveAll(c => c.Value > budget);
        }
        return result;
    }

    public DefaultEnemy? GetBoss(int level) => bossCollection.GetEnemyForLevel(level);

    /// <summary>
    /// A roster of the text; entries costing nothing would make drawing endless, so they are left out with a
    /// warning. Text that is no roster fails naming the asset.
    /// </summary>
    static EnemyCollection Read(TextAsset? asset, string field)
    {
        if (asset == null) return new EnemyCollection();
        EnemyCollection? collection;
        try
        {
            collection = JsonSerializer.Deserialize<EnemyCollection>(asset.Text, JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"The roster '{asset.Name}' ({field}) is not valid: {ex.Message}", ex);
        }
        collection ??= new EnemyCollection();
        collection.Enemies ??= new List<DefaultEnemy>();
        int skipped = collection.Enemies.RemoveAll(e => e is null || e.Value <= 0);
        if (skipped > 0)
            Log.Warn($"The roster '{asset.Name}' ({field}) lists {skipped} {(skipped == 1 ? "entry" : "entries")} with a Value of 0 or less; they are left out.");
        collection.Sort();
        return collection;
    }
}
