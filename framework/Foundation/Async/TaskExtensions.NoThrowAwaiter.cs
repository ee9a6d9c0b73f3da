/*
 * Lets an await resume normally even when the task failed or was cancelled, by leaving completion
 * and continuations to the task and replacing only how the result is read.
 */
using System.Runtime.CompilerServices;

namespace Tarnwick;

public static partial class TaskExtensions
{
    /// <summary>Awaits a task without rethrowing: reading its exception marks a failure as observed.</summary>
    public readonly struct NoThrowAwaiter : ICriticalNotifyCompletion
    {
        readonly Task _task;

        public NoThrowAwaiter(Task task) => _task = task;

        public NoThrowAwaiter GetAwaiter() => this;

        public bool IsCompleted => _task.IsCompleted;

        public void OnCompleted(Action continuation) => _task.GetAwaiter().OnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation) => _task.GetAwaiter().UnsafeOnCompleted(continuation);

        /// <summary>
        /// Exception is null after success or cancellation, and reading it does not throw.
        /// </summary>
        public void GetResult() => _ = _task.Exception;
    }
}
