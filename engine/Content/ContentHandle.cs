using System.Runtime.CompilerServices;

namespace Engine.ContentSystem;

/// <summary>
/// Content loading in the background: done at the start of the next frame (phase 3). Awaitable, and a
/// routine may yield it. A failed load is logged and leaves <see cref="Error"/> set; awaiting it throws.
/// </summary>
public sealed class ContentHandle<T> : IPendingOperation, IPendingLoad where T : class
{
    readonly TaskCompletionSource<T> done = new();

    internal ContentHandle(string address)
    {
        Address = address;
        RequestFrame = Time.FrameCount;
    }

    public string Address { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded content, once done (null when the load failed).</summary>
    public T? Asset { get; private set; }

    public Exception? Error { get; private set; }

    public event Action<ContentHandle<T>>? Completed;

    public TaskAwaiter<T> GetAwaiter() => done.Task.GetAwaiter();

    public Task<T> AsTask() => done.Task;

    public int RequestFrame { get; }

    void IPendingLoad.Complete()
    {
        try
        {
            Asset = Content.Load<T>(Address);
        }
        catch (Exception ex)
        {
            Error = ex;
            EngineLog.Error($"Loading '{Address}' failed: {ex.Message}");
        }
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        if (Error is not null) done.TrySetException(Error);
        else done.TrySetResult(Asset!);
    }

    void IPendingLoad.Cancel() => done.TrySetCanceled();
}
