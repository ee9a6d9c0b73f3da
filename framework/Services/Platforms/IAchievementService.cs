/*
 * Contract for reading, updating and unlocking achievements asynchronously, with a flag telling
 * whether the platform supports them.
 */
namespace Tarnwick.Platforms;

public interface IAchievementService : IPlatformService, IDisposable
{
    bool PlatformSupportsAchievements { get; }

    Task<float> GetAchievementProgress(Achievement achievement);

    Task UpdateAchievementProgress(Achievement achievement);

    Task UnlockAchievement(Achievement achievement);
}
