using Engine;

namespace Tarnwick;

/// <summary>A roster, ordered by level (file order among equal levels) once sorted.</summary>
[Serializable]
public record EnemyCollection
{
    public List<DefaultEnemy> Enemies { get; set; } = new();

    /// <summary>By level ascending; stable, so file order stays among equal levels.</summary>
    public void Sort()
    {
        var sorted = Enemies.OrderBy(e => e.Level).ToList();
        Enemies.Clear();
        Enemies.AddRange(sorted);
    }

    /// <summary>The entries within the level range (both ends included) that cost at most <paramref name="maxValue"/>, in order.</summary>
    public List<DefaultEnemy> GetEnemies(Range levelRange, int maxValue)
    {
        var result = new List<DefaultEnemy>();
        foreach (var enemy in Enemies)
            if (levelRange.Start <= enemy.Level && enemy.Level <= levelRange.End && enemy.Value <= maxValue) result.Add(enemy);
        return result;
    }

    /// <summary>An entry of exactly that level, chosen uniformly when there are several; null when none.</summary>
    public DefaultEnemy? GetEnemyForLevel(int level)
    {
        var matching = Enemies.Where(e => e.Level == level).ToList();
        return matching.Count switch
        {
            0 => null,
            1 => matching[0],
            _ => matching[Rng.Range(0, matching.Count)],
        };
    }
}
