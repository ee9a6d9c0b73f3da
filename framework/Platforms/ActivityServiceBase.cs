/*
 * Base activity service whose lifecycle steps do nothing and whose three activity operations
 * throw, so a subclass must override those before they can be called.
 */
namespace Tarnwick.Platforms;

/// <summary>Activities whose states are kept in the key-value preferences.</summary>
public class ActivityServiceBase : IActivityService
{
    public enum ActivityState { Unknown = 0, Available = 1, Progress = 2, Completed = 3 }

    /// <summary>
    /// Not an async method, so the exception leaves the call itself rather than arriving in a
    /// faulted task.
    /// </summary>
    public virtual Task<bool> InitActivites(string[] activityIds) => throw StatesNotStored();

    public virtual Task<bool> StartActivity(string activityId) => throw StatesNotStored();

    public virtual Task<bool> EndActivity(string activityId, ActivityEndState activityEndState) => throw StatesNotStored();

    public virtual void Dispose() => GC.SuppressFinalize(this);

    public virtual void Setup() { }

    public virtual void Update() { }

    public virtual void EarlyInit() { }

    /// <summary>
    /// Completes at once with null, so callers must handle having no intent.
    /// </summary>
    public virtual Task<Intent?> GetIntent() => Task.FromResult<Intent?>(null);

    static NotImplementedException StatesNotStored() =>
        new("Activity states need the key-value preferences of the persistent storage, which are not built yet.");
}
