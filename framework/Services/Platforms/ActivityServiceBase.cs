namespace Tarnwick.Platforms;

/// <summary>
/// Activities whose states are kept in the key-value preferences, as the int entry id + "_state" (absent is
/// Unknown). A state only moves forward: Unknown, Available, Progress, Completed; Completed is final. The
/// platform hooks answer true here; a hook that answers false or fails leaves the stored state as it was.
/// Writes are not flushed here: they become durable with the storage's next save.
/// </summary>
public class ActivityServiceBase : IActivityService
{
    public enum ActivityState { Unknown = 0, Available = 1, Progress = 2, Completed = 3 }

    const string StateSuffix = "_state";

    public virtual async Task<bool> InitActivites(string[] activityIds)
    {
        ArgumentNullException.ThrowIfNull(activityIds);
        var unknown = activityIds.Where(id => GetState(id) == ActivityState.Unknown).ToArray();
        if (unknown.Length == 0) return true;
        if (!await InitActivitiesImpl(unknown)) return false;
        foreach (var id in unknown) SetState(id, ActivityState.Available);
        return true;
    }

    public virtual async Task<bool> StartActivity(string activityId)
    {
        if (GetState(activityId) is ActivityState.Progress or ActivityState.Completed) return true;
        if (!await StartActivityImpl(activityId)) return false;
        SetState(activityId, ActivityState.Progress);
        return true;
    }

    /// <summary>Any successful end, whatever <paramref name="activityEndState"/> says, stores Completed.</summary>
    public virtual async Task<bool> EndActivity(string activityId, ActivityEndState activityEndState)
    {
        if (GetState(activityId) == ActivityState.Completed) return true;
        if (!await EndActivityImpl(activityId, activityEndState)) return false;
        SetState(activityId, ActivityState.Completed);
        return true;
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    public virtual void Setup() { }

    public virtual void Update() { }

    public virtual void EarlyInit() { }

    public virtual Task<Intent?> GetIntent() => Task.FromResult<Intent?>(null);

    protected virtual Task<bool> InitActivitiesImpl(string[] activityIds) => Task.FromResult(true);

    protected virtual Task<bool> StartActivityImpl(string activityId) => Task.FromResult(true);

    protected virtual Task<bool> EndActivityImpl(string activityId, ActivityEndState activityEndState) => Task.FromResult(true);

    static ActivityState GetState(string activityId) =>
        (ActivityState)PlatformServices.PersistentStorage.GetInt(StateKey(activityId), (int)ActivityState.Unknown);

    static void SetState(string activityId, ActivityState state) => PlatformServices.PersistentStorage.SetInt(StateKey(activityId), (int)state);

    static string StateKey(string activityId)
    {
        ArgumentException.ThrowIfNullOrEmpty(activityId);
        return activityId + StateSuffix;
    }
}
