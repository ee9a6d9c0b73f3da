/*
 * Tests the task helpers RunSync and Forget, together with AsyncLazy and DispatchQueue. RunSync is
 * checked for the thread and context its continuations use and for what it leaves behind on
 * success and failure. Forget is checked through the scheduler's unobserved-exception event, which
 * needs garbage collection to fire; FaultAndMaybeForget makes the tasks and UnobservedAfter counts
 * the reports. Tests that change the current SynchronizationContext put the previous one back in a
 * finally block.
 */
using System.Runtime.CompilerServices;
using Xunit;

namespace Tarnwick.Tests;

public class TaskExtensionsTests
{
    /// <summary>
    /// Adds nothing to its base; the tests only need an instance they can recognise by reference.
    /// </summary>
    sealed class MarkerContext : SynchronizationContext;

    [Fact]
    public void RunSyncResumesContinuationsOnTheCallingThread()
    {
        int caller = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Work on the pool and a timer would normally let the method continue on other threads.
        // All three recorded ids must match the caller's, so RunSync has to bring each
        // continuation back.
        int result = TaskExtensions.RunSync(async () =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            await Task.Run(() => Thread.Sleep(5));
            threads.Add(Environment.CurrentManagedThreadId);
            await Task.Delay(1);
            threads.Add(Environment.CurrentManagedThreadId);
            return 42;
        });
        Assert.Equal(42, result);
        Assert.All(threads, t => Assert.Equal(caller, t));
    }

    /// <summary>
    /// The task is complete when it is returned, so no continuation is ever queued; RunSync must
    /// return all the same.
    /// </summary>
    [Fact]
    public void RunSyncOfASynchronousOperationEnds()
    {
        bool ran = false;
        TaskExtensions.RunSync(() =>
        {
            ran = true;
            return Task.CompletedTask;
        });
        Assert.True(ran);
    }

    /// <summary>
    /// The first case throws before there is a task at all, the second from a continuation and the
    /// third inside a task on the pool. All must surface in the same form.
    /// </summary>
    public static TheoryData<string, Func<Task>> Failures => new()
    {
        { "before the first await", () => throw new InvalidOperationException("early") },
        { "after an await", async () => { await Task.Yield(); throw new InvalidOperationException("late"); } },
        { "on a pool thread", () => Task.Run(() => throw new InvalidOperationException("pool")) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void RunSyncSurfacesTheFailureAndRestoresTheCallersContext(string when, Func<Task> operation)
    {
        var previous = SynchronizationContext.Current;
        var marker = new MarkerContext();
        SynchronizationContext.SetSynchronizationContext(marker);
        try
        {
            var error = Assert.Throws<AggregateException>(() => TaskExtensions.RunSync(operation));
            // AggregateException appends the inner messages in parentheses to its own, so only the
            // text before " (" is compared.
            Assert.Equal("AsyncHelpers.Run method threw an exception.", error.Message.Split(" (")[0]);
            Assert.IsType<InvalidOperationException>(error.InnerException);
            // Checked before the finally block runs, so it is RunSync that put the marker back.
            Assert.Same(marker, SynchronizationContext.Current);
            Assert.NotNull(when);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void RunSyncRestoresTheCallersContextAfterSuccess()
    {
        var previous = SynchronizationContext.Current;
        var marker = new MarkerContext();
        SynchronizationContext.SetSynchronizationContext(marker);
        try
        {
            SynchronizationContext? inside = null;
            TaskExtensions.RunSync(async () =>
            {
                await Task.Yield();
                inside = SynchronizationContext.Current;
            });
            // Inside the operation the exclusive context is current, even after an await; the
            // caller's marker returns only once RunSync is done.
            Assert.IsType<TaskExtensions.ExclusiveSynchronizationContext>(inside);
            Assert.Same(marker, SynchronizationContext.Current);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void TheExclusiveContextRefusesSend()
    {
        var context = new TaskExtensions.ExclusiveSynchronizationContext();
        var error = Assert.Throws<NotSupportedException>(() => context.Send(_ => { }, null));
        Assert.Equal("We cannot send to our same thread", error.Message);
        // CreateCopy gives back the same instance, so work posted through a copy ends up in the
        // same context.
        Assert.Same(context, context.CreateCopy());
    }

    // Faulted tasks created out of line, so no local keeps them alive for the collector.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void FaultAndMaybeForget(bool forget, bool faultLater)
    {
        // With faultLater the task is still pending when Forget sees it; otherwise it has already
        // failed. The two orders cover a failure before and after the call.
        var source = new TaskCompletionSource();
        if (!faultLater) source.SetException(new InvalidOperationException("dropped"));
        if (forget) source.Task.Forget();
        if (faultLater) source.SetException(new InvalidOperationException("dropped later"));
    }

    static int UnobservedAfter(Action makeGarbage)
    {
        int unobserved = 0;
        EventHandler<UnobservedTaskExceptionEventArgs> handler = (_, e) =>
        {
            // The event covers the whole process, so the "dropped" prefix leaves out failures from
            // other tests. It is raised while finalizers run, on another thread, hence the
            // interlocked count.
            if (e.Exception.InnerException?.Message.StartsWith("dropped") == true) Interlocked.Increment(ref unobserved);
        };
        TaskScheduler.UnobservedTaskException += handler;
        try
        {
            makeGarbage();
            for (int i = 0; i < 3; i++)
            {
                // An unobserved failure is reported only when the abandoned task's exception is
                // finalized, so each round collects and then waits for the finalizers.
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
        }
        finally
        {
            // The event is static: a handler left in place would outlive the test.
            TaskScheduler.UnobservedTaskException -= handler;
        }
        return unobserved;
    }

    [Fact]
    public void ForgetObservesFailuresNowAndLater()
    {
        var previous = SynchronizationContext.Current;
        // Without a current context, no continuation can be posted to the test runner's context
        // and delay the observation.
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            // The control case shows the check can fail: an unforgotten failure does reach the handler.
            Assert.True(UnobservedAfter(() => FaultAndMaybeForget(forget: false, faultLater: false)) > 0);
            Assert.Equal(0, UnobservedAfter(() => FaultAndMaybeForget(forget: true, faultLater: false)));
            Assert.Equal(0, UnobservedAfter(() => FaultAndMaybeForget(forget: true, faultLater: true)));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void ForgetReturnsAtOnceAndIgnoresFinishedTasks()
    {
        var pending = new TaskCompletionSource();
        pending.Task.Forget();
        // Forget returned while the task was still pending, so it does not wait for it.
        Assert.False(pending.Task.IsCompleted);
        Task.CompletedTask.Forget();
        // A cancelled task must not make Forget throw either.
        Task.FromCanceled(new CancellationToken(true)).Forget();
        pending.SetException(new InvalidOperationException("dropped"));
    }

    [Fact]
    public async Task AsyncLazyRunsItsFactoryOnce()
    {
        int runs = 0;
        var lazy = new AsyncLazy<int>(() =>
        {
            Interlocked.Increment(ref runs);
            return 7;
        });
        // Two runs and two awaits share one execution, so the count must stay at 1 and both awaits
        // give the same 7.
        lazy.Run();
        lazy.Run();
        Assert.Equal(7, await lazy);
        Assert.Equal(7, await lazy);
        Assert.Equal(1, runs);

        var fromTask = new AsyncLazy<string>(async () =>
        {
            await Task.Yield();
            return "done";
        });
        // The factory returning a task is unwrapped: awaiting gives the string, not the inner
        // task.
        Assert.Equal("done", await fromTask);
    }

    [Fact]
    public async Task AsyncLazyFailureReachesEveryAwaiter()
    {
        // The explicit Func<int> picks the constructor; a lambda that only throws would fit the
        // task-returning one as well.
        var lazy = new AsyncLazy<int>(new Func<int>(() => throw new InvalidOperationException("factory")));
        await Assert.ThrowsAsync<InvalidOperationException>(async () => await lazy);
        // The failure is kept with the lazy value, so a second await throws again.
        await Assert.ThrowsAsync<InvalidOperationException>(async () => await lazy);
    }

    class Base;
    sealed class Derived : Base;

    [Fact]
    public void DispatchQueueKeepsTheLatestItemPerExactType()
    {
        var queue = new DispatchQueue();
        var first = new Derived();
        var second = new Derived();
        queue.DispatchItem(first);
        queue.DispatchItem(second);
        queue.DispatchItem("text");
        // Items are filed under their runtime type, so asking for a base type or object finds
        // nothing although a Derived is waiting.
        Assert.False(queue.GetItem<Base>(out _));
        Assert.False(queue.GetItem<object>(out _));
        Assert.True(queue.GetItem<Derived>(out var taken));
        Assert.Same(second, taken);
        // Taking an item removes it. The first Derived is gone too, since the second replaced it
        // instead of queueing behind it.
        Assert.False(queue.GetItem<Derived>(out var none));
        Assert.Null(none);
        Assert.True(queue.GetItem<string>(out var text));
        Assert.Equal("text", text);
        Assert.Throws<NullReferenceException>(() => queue.DispatchItem(null!));
    }
}
