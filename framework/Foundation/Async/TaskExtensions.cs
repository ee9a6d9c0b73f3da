namespace Tarnwick;

/// <summary>
/// RunSync runs an operation to completion on the calling thread by pumping a private queue installed as
/// the thread's context; it is the one place framework code blocks a thread (the start-up hook).
/// Forget observes and drops the failure of a task nobody awaits.
/// </summary>
public static partial class TaskExtensions
{
    public const string RunSyncErrorMessage = "AsyncHelpers.Run method threw an exception.";

    public static void RunSync(Func<Task> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        Pump(context => context.Post(async _ =>
        {
            try
            {
                await task();
            }
            catch (Exception ex)
            {
                context.InnerException = ex;
            }
            finally
            {
                context.EndMessageLoop();
            }
        }, null));
    }

    public static T RunSync<T>(Func<Task<T>> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        T result = default!;
        Pump(context => context.Post(async _ =>
        {
            try
            {
                result = await task();
            }
            catch (Exception ex)
            {
                context.InnerException = ex;
            }
            finally
            {
                context.EndMessageLoop();
            }
        }, null));
        return result;
    }

    static void Pump(Action<ExclusiveSynchronizationContext> start)
    {
        var previous = SynchronizationContext.Current;
        var context = new ExclusiveSynchronizationContext();
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            start(context);
            context.BeginMessageLoop();
        }
        finally
        {
            // Also on failure: the exclusive context must not outlive the call.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Fire and forget: a failure, now or later, is observed and dropped without a log line.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted && !task.IsFaulted) return;
        _ = ObserveAsync(task);
    }

    static async Task ObserveAsync(Task task) => await new NoThrowAwaiter(task);
}
