using Engine;

namespace Tarnwick;

/// <summary>Brings the achievement definitions and their saved state together and forwards changes to the platform.</summary>
public class AchievementController : Behaviour
{
    static AchievementController? instance;

    protected List<Achievement>? achievements;

    public static AchievementController? Instance
    {
        get => instance.OrNull();
        private set => instance = value;
    }

    public IReadOnlyList<Achievement>? Achievements => achievements;

    /// <summary>Registers when no live controller is; a second one does not replace the first.</summary>
    protected override void Awake()
    {
        if (instance == null || ReferenceEquals(instance, this)) Instance = this;
    }

    public void Setup() => SynchronizeFromProgress();

    public void Clear() => achievements = null;

    /// <summary>Called by the game controller when a run stops; empty in the base.</summary>
    public virtual void OnSessionEnded()
    {
    }

    protected virtual void SynchronizeFromProgress() { }

    /// <summary>The platform confirmed the achievement's current state.</summary>
    public void AchievementSyncedWithPlatform(string id)
    {
        var achievement = achievements?.Find(a => a.Id == id);
        if (achievement is not null) achievement.Synced = true;
    }

    public virtual Task SyncAchievementsToPlatform() => Task.CompletedTask;
}
