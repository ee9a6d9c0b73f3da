/*
 * Contract for announcing, starting and ending platform activities; in ActivityServiceBase a step
 * already done answers true without calling the platform hook again.
 */
namespace Tarnwick.Platforms;

public interface IActivityService : IPlatformService, IDisposable
{
    void EarlyInit();

    Task<Intent?> GetIntent();

    Task<bool> InitActivites(string[] activityIds);

    Task<bool> StartActivity(string activityId);

    Task<bool> EndActivity(string activityId, ActivityEndState activityEndState);
}
