using Engine;
using Engine.Rendering;

namespace Tarnwick.Platforms;

/// <summary>
/// For a platform test scene: the board, score, achievement and stat to try out. The game derives its own
/// platform set-up from it and overrides <see cref="CreateLeaderboards"/>.
/// </summary>
public class PlatformServicesTest : Behaviour
{
    public WorldText? TextStats;
    public int LeaderboardID;
    public int ScoreMillisecond = 10000;
    public int CreateLeaderboardsFrom;
    public int CreateLeaderboardsTo = 80;
    public string? Achievement;
    public string? Stat;
    public int StatValue;

    Achievement achievement => new(Achievement ?? "", 0);

    Achievement stat => new(Stat ?? "", 123, grouped: true);

    /// <summary>The achievement named by <see cref="Achievement"/>, without a condition.</summary>
    internal Achievement TestAchievement => achievement;

    /// <summary>The stat named by <see cref="Stat"/>, grouped with the condition 123.</summary>
    internal Achievement TestStat => stat;

    protected override void Start() => CreateLeaderboards().Forget();

    /// <summary>Started without awaiting on the first frame; nothing in the base.</summary>
    public virtual async Task CreateLeaderboards() => await Task.CompletedTask;
}
