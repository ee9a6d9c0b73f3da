/*
 * Queues posted callbacks from any thread and runs them one by one on the thread that called
 * BeginMessageLoop, until the callback posted by EndMessageLoop sets the done flag.
 */
namespace Tarnwick;

public static partial class TaskExtensions
{
    /// <summary>The queue RunSync pumps. Post may come from any thread; the pump runs on the caller's.</summary>
    public sealed class ExclusiveSynchronizationContext : SynchronizationContext
    {
        bool done;
        readonly AutoResetEvent workItemsWaiting = new(false);
        readonly Queue<(SendOrPostCallback callback, object? state)> items = new();

        public Exception? InnerException { get; set; }

        public override void Send(SendOrPostCallback d, object? state) =>
            throw new NotSupportedException("We cannot send to our same thread");

        public override void Post(SendOrPostCallback d, object? state)
        {
            lock (items) items.Enqueue((d, state));
            workItemsWaiting.Set();
        }

        /// <summary>
        /// Ending goes through the queue too, so callbacks posted earlier run first.
        /// </summary>
        public void EndMessageLoop() => Post(_ => done = true, null);

        public void BeginMessageLoop()
        {
            while (!done)
            {
                (SendOrPostCallback callback, object? state) item = default;
                bool taken;
                lock (items) taken = items.TryDequeue(out item);
                if (taken)
                {
                    item.callback(item.state);
                    // Checked after each callback, so a recorded failure leaves the loop before
                    // later items run.
                    if (InnerException is not null) throw new AggregateException(RunSyncErrorMessage, InnerException);
                }
                else
                {
                    // A Set that lands between the empty dequeue and this wait stays signalled, so
                    // no item is missed.
                    workItemsWaiting.WaitOne();
                }
            }
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
