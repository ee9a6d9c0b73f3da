/*
 * Queues callbacks from other threads and runs them on the thread that built the context, whenever
 * that thread calls Pump. Post only enqueues; Send runs the callback inline on the owning thread,
 * and elsewhere posts a wrapper and blocks until a Pump has run it. The queue is touched only
 * under the gate, but callbacks run outside it, so other threads can post while one is running.
 */
namespace Engine;

/// <summary>
/// The main thread's context: continuations posted here run in frame phase 8. A pump runs only what was
/// queued before it started, so a continuation that posts again cannot stall the frame.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    readonly Queue<(SendOrPostCallback callback, object? state)> queue = new();
    readonly object gate = new();
    /// <summary>
    /// Captured at construction, so the context has to be created on the thread that will pump it.
    /// </summary>
    readonly int mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public int PendingCount
    {
        get { lock (gate) return queue.Count; }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            // The exception is carried to the sending thread and becomes the inner exception
            // there; setting the event in finally wakes the sender whether or not the callback
            // failed.
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new InvalidOperationException("A callback sent to the main thread failed.", error);
    }

    public override SynchronizationContext CreateCopy() => this;

    public void Pump()
    {
        int n;
        lock (gate) n = queue.Count;
        for (int i = 0; i < n; i++)
        {
            (SendOrPostCallback callback, object? state) item;
            lock (gate)
            {
                // A callback may call Pump itself and take items this pass had counted, so the
                // queue can run out before n is reached.
                if (queue.Count == 0) return;
                item = queue.Dequeue();
            }
            try
            {
                item.callback(item.state);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}
