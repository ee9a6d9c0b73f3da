using System.Runtime.CompilerServices;

namespace Tarnwick;

/// <summary>A task started on first use, on a pool thread; the factory runs once even under concurrent first use.</summary>
public class AsyncLazy<T> : Lazy<Task<T>>
{
    public AsyncLazy(Func<T> valueFactory) : base(() => Task.Run(valueFactory)) { }

    public AsyncLazy(Func<Task<T>> taskFactory) : base(() => Task.Run(taskFactory)) { }

    public TaskAwaiter<T> GetAwaiter() => Value.GetAwaiter();

    /// <summary>Creates the task if needed; the constructors' tasks are already running, so this only forces creation.</summary>
    public void Run()
    {
        var task = Value;
        if (task.Status == TaskStatus.Created) task.Start();
    }
}
